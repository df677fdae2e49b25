namespace Zelmar.Tools.WordLists;

/// <summary>
/// All rules sharing one flag. <see cref="CrossProduct"/> is the <c>Y</c>/<c>N</c> column: a prefix
/// and a suffix combine on one stem only when both classes say <c>Y</c>.
/// </summary>
internal sealed record AffixClass(int Flag, AffixKind Kind, bool CrossProduct, IReadOnlyList<AffixRule> Rules);

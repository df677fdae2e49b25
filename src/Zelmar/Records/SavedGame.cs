using System.Text.Json;
using System.Text.Json.Serialization;
using Zelmar.GameFlow;

namespace Zelmar.Records;

/// <summary>
/// A game in play as it stood after its last accepted row, kept so that closing the game does
/// not lose it: its kind, its day, what it is played against, and the rows with their colours.
/// </summary>
public sealed record SavedGame
{
    public const string Daily = "daily";
    public const string Practice = "practice";
    public const string LetterGame = "letters";

    public required string Kind { get; init; }

    /// <summary>The date key of the day the game was set up on; it is restored on that day only.</summary>
    public required string Day { get; init; }

    /// <summary>The hidden word of a daily or practice game.</summary>
    public string Answer { get; init; } = string.Empty;

    /// <summary>The earlier day of a practice game from the archive, as a date key; empty for a practice game of a random word.</summary>
    public string ArchiveDay { get; init; } = string.Empty;

    /// <summary>The letter set of a letter game.</summary>
    public string Letters { get; init; } = string.Empty;

    public IReadOnlyList<SavedRow> Rows { get; init; } = [];

    /// <summary>Whether a daily or practice game is played in hard mode; a game saved before there was one is not.</summary>
    public bool HardMode { get; init; }

    /// <summary>The points of a letter game.</summary>
    public int Points { get; init; }

    /// <summary>What the counter of a letter game showed.</summary>
    public int SecondsLeft { get; init; }

    /// <summary>
    /// The last row decided the game, which is counted already; its end panel has not opened
    /// yet. A game kept so was closed during the flip of that row.
    /// </summary>
    public bool Ended { get; init; }

    private static readonly SavedGameJson Json = new(new JsonSerializerOptions
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Encoder = ReadableJson.Encoder,
    });

    public string ToJson() => JsonSerializer.Serialize(this, Json.SavedGame);

    /// <summary>
    /// Reads a saved game: null for the empty text (no game in play) and for a text that is not a
    /// saved game of this shape; <paramref name="damaged"/> tells the two apart.
    /// </summary>
    public static SavedGame? Read(string text, out bool damaged)
    {
        damaged = false;
        if (text.Length == 0)
        {
            return null;
        }

        SavedGame? game;
        try
        {
            game = JsonSerializer.Deserialize(text, Json.SavedGame);
        }
        catch (JsonException)
        {
            game = null;
        }

        damaged = game is null || !game.IsWellFormed();
        return damaged ? null : game;
    }

    /// <summary>
    /// Whether a text that cannot be read as a saved game still begins as a daily game of the
    /// given day: read token by token as far as it goes, so that a text cut short tells it too.
    /// </summary>
    public static bool BeginsAsDailyOf(string text, string day)
    {
        string? kind = null;
        string? savedDay = null;
        var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(text), new JsonReaderOptions { AllowTrailingCommas = true });
        try
        {
            while (reader.Read() && (kind is null || savedDay is null))
            {
                if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != 1)
                {
                    continue;
                }

                var name = reader.GetString();
                if (!reader.Read() || reader.TokenType != JsonTokenType.String)
                {
                    continue;
                }

                if (name == "kind")
                {
                    kind = reader.GetString();
                }
                else if (name == "day")
                {
                    savedDay = reader.GetString();
                }
            }
        }
        catch (JsonException)
        {
            // The text ends or breaks here; what was read before counts.
        }

        return kind == Daily && savedDay == day;
    }

    private bool IsWellFormed()
    {
        var kindFits = Kind switch
        {
            Daily or Practice => Answer is { Length: GameManager.WORD_LENGTH } && Letters is not null,
            LetterGame => Letters is { Length: > 0 } && Answer is not null && Points >= 0 && SecondsLeft is >= 0 and <= GameManager.DEFAULT_COUNTER,
            _ => false,
        };

        // A sixth accepted row always ends a game, so a game in play has at most five; a decided
        // one has at least its deciding row, but for a letter game whose time ran out.
        var archiveFits = ArchiveDay is { Length: 0 } || (Kind == Practice && GameRecords.TryParseDateKey(ArchiveDay, out _));
        return kindFits && archiveFits && Day is { Length: > 0 }
            && Rows is not null && Rows.Count < (Ended ? GameManager.NUMBER_OF_ROWS + 1 : GameManager.NUMBER_OF_ROWS)
            && (!Ended || Rows.Count > 0 || Kind == LetterGame)
            && Rows.All(static row => row is { Word.Length: GameManager.WORD_LENGTH, Colours.Length: GameManager.WORD_LENGTH }
                && row.Colours.All(static code => code is SavedRow.Green or SavedRow.Yellow or SavedRow.Gray));
    }
}

/// <summary>One accepted row: its word and the colour of each tile ('X' green, 'O' yellow, '_' gray).</summary>
public sealed record SavedRow(string Word, string Colours)
{
    public const char Green = 'X';
    public const char Yellow = 'O';
    public const char Gray = '_';
}

[JsonSerializable(typeof(SavedGame))]
internal sealed partial class SavedGameJson : JsonSerializerContext;

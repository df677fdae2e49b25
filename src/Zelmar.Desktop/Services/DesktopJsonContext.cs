using System.Text.Json.Serialization;
using Zelmar.Platform;

namespace Zelmar.Desktop.Services;

/// <summary>Serialisers made at build time, so the published game needs no reflection to write JSON.</summary>
[JsonSerializable(typeof(NotificationChannel))]
internal sealed partial class DesktopJsonContext : JsonSerializerContext;

using Zelmar.Records;
using Zelmar.Services;
using Zelmar.WordData;

namespace Zelmar.Screen;

/// <summary>The objects of one screen that the controller calls, made before it.</summary>
public sealed record ScreenServices(MainThreadQueue Queue, WordManager Words, AnalyticsManager Analytics, GameNotificationManager Notifications, PlayerOptions Options);

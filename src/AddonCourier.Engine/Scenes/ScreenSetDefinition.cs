namespace AddonCourier.Engine.Scenes;

/// <summary>
/// How a screen set is made: optional preparation work spread over frames while the set loads
/// (each step yields the fraction done, 0 to 1), then a builder that creates its objects. A set
/// built ahead has its objects made in an early frame, asleep, so that its load can finish at once.
/// </summary>
public sealed record ScreenSetDefinition(string Name, Action<ScreenSet> Build, Func<IEnumerable<float>>? Prepare = null, bool BuildAhead = false);

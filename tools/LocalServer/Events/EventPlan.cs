namespace LocalServer.Events;

/// <summary>
/// One event of the server's schedule as authored (content/schedule/events.json). Times are seconds: the first start
/// after the server starts (negative: never scheduled), the registration window before each start, the time to join
/// after it, the length from start to end and the time between starts (0: once). <see cref="map"/> is the map the
/// event is played in (0: none).
/// </summary>
public sealed record EventPlan(int eventid, bool enabled, int map, double first, double prepare, double join, double duration, double every);

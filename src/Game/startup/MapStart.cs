using Engine;
using Game.session;

namespace Game.startup;

/// <summary>The shared start of the map start-up objects: the spawn request, or the offline spawn when it was not sent.</summary>
static class MapStart
{
    public static void Spawn(DatabaseManager? session, Func<DatabaseManager, bool> request)
    {
        if (session is null)
        {
            Log.Warning("map start without a session owner: nothing spawned");
            return;
        }
        if (request(session)) return;
        session.SpawnPlayer();
        session.SpawnEnemy();
    }
}

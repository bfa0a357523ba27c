using System.Text.Json.Nodes;
using Strut.Engine;

namespace Debugs.Samples
{
    /// <summary>
    /// Where the debug rows reach into the game. Kept in one place so that, when the game grows
    /// setters of its own for these, only this file changes.
    /// </summary>
    internal static class DebugGameHooks
    {
        /// <summary>The registered instance or the first live one; no warning when there is none (the boot scene).</summary>
        public static T? Find<T>(World world) where T : Component
        {
            if (world.TryGetSingleton<T>(out var stored) && stored.IsAlive()) return stored;
            return world.FindFirst<T>();
        }

        public static GameParam? FindGameParam(World world) => Find<GameParam>(world);

        public static PlayerParam? FindPlayerParam(World world)
        {
            var player = world.FindFirst<Player>();
            return player.IsAlive() ? player!.m_playerParam : null;
        }

        public static bool HasResultScreen(World world) => world.FindFirst<ResultUI>() != null;

        /// <summary>Plays the current stage again from its start, as the result screen's Retry does.</summary>
        public static void Replay(World world)
        {
            var result = world.FindFirst<ResultUI>();
            if (result == null)
            {
                world.Log.Warning("debug menu: no result screen in this scene; the stage is set for the next play");
                return;
            }
            result.OnRetryEvent.Invoke();
        }

        // The parameter asset has no setters; its designer fields are written the way a params file fills them.
        public static void SetFrontMoveSpeed(PlayerParam param, float speed)
            => Json.Populate(param, new JsonObject { ["m_frontMoveSpeed"] = speed });

        public static void SetDropAllMoney(PlayerParam param, bool dropAll)
            => Json.Populate(param, new JsonObject { ["m_isDropAllMoney"] = dropAll });
    }
}

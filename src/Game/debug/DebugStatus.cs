// STUB: owned by services; replaced at merge.
using Strut.Engine;

namespace Libraries.Debugs
{
    public static class DebugStatus
    {
#if STRUT_DEBUG
        public const bool IS_DEBUG_BUILD = true;
#else
        public const bool IS_DEBUG_BUILD = false;
#endif

        private sealed class Override { public bool m_isDebug; }

        public static bool IsDebug
        {
            get
            {
                var world = World.CurrentOrNull;
                if (world != null && world.TryGetSingleton<Override>(out var o)) return o.m_isDebug;
                return IS_DEBUG_BUILD;
            }
        }

        public static void SetOverride(World world, bool? isDebug)
            => world.SetSingleton(isDebug.HasValue ? new Override { m_isDebug = isDebug.Value } : null);
    }
}

using Strut.Engine;

namespace Libraries.Debugs
{
    /// <summary>
    /// The build's debug switch: true in the Debug configuration (STRUT_DEBUG), false in Release.
    /// Tests may override it per world, so worlds run side by side keep their own answer.
    /// </summary>
    public static class DebugStatus
    {
#if STRUT_DEBUG
        public const bool IS_DEBUG_BUILD = true;
#else
        public const bool IS_DEBUG_BUILD = false;
#endif

        private sealed class Override
        {
            public bool m_isDebug;
        }

        /// <summary>The switch for the current world: its override if one is set, else the build's.</summary>
        public static bool IsDebug
        {
            get
            {
                var world = World.CurrentOrNull;
                if (world != null && world.TryGetSingleton<Override>(out var o)) return o.m_isDebug;
                return IS_DEBUG_BUILD;
            }
        }

        /// <summary>Overrides the switch for one world (null goes back to the build's).</summary>
        public static void SetOverride(World world, bool? isDebug)
            => world.SetSingleton(isDebug.HasValue ? new Override { m_isDebug = isDebug.Value } : null);
    }
}

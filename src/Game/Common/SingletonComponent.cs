using Strut.Engine;

namespace Common.Singleton
{

    /// <summary>
    /// A scene component with one registered instance per world. The first component whose
    /// creation handler runs (or the one an earlier <see cref="Instance"/> access found) is the
    /// instance; later ones log "dest &lt;node&gt;" and have their node destroyed. With
    /// <see cref="m_IsDontDestory"/> set the instance's root node survives scene loads, so a
    /// reloaded scene's copy is the one that gets destroyed.
    /// </summary>
    public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
    {
        /// <summary>Keep this component's node when another scene is loaded.</summary>
        [Designer] protected internal bool m_IsDontDestory;

        /// <summary>The registered instance; searches the loaded scenes while none is registered.</summary>
        public static T? Instance
        {
            get
            {
                var world = World.Current;
                if (world.TryGetSingleton<T>(out var stored) && stored.IsAlive()) return stored;
                var found = world.FindFirst<T>();
                world.SetSingleton(found);
                if (found == null) world.Log.Warning("Instance Access Failed");
                return found;
            }
        }

        protected override void OnCreate()
        {
            CheckInstance();
            DontDestroyCheck();
        }

        /// <summary>True if this component is (now) the instance; false for a duplicate, whose node is destroyed.</summary>
        protected bool CheckInstance()
        {
            var world = World;
            if (!world.TryGetSingleton<T>(out var stored) || !stored.IsAlive())
            {
                world.SetSingleton((T)this);
                return true;
            }
            if (ReferenceEquals(stored, this)) return true;
            world.Log.Info("dest " + Node.Name);
            world.Destroy(Node);
            return false;
        }

        private void DontDestroyCheck()
        {
            if (m_IsDontDestory) World.DontDestroyOnLoad(Node);
        }
    }
}

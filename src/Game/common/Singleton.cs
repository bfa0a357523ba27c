// STUB: owned by spine; replaced at merge.
using Strut.Engine;

namespace Common.Singleton
{
    /// <summary>
    /// The instance is kept in the current world rather than in a static field, so each world has
    /// its own, made by the first read of Instance there.
    /// </summary>
    public abstract class Singleton<T> where T : Singleton<T>, new()
    {
        protected Singleton() { }

        public static T Instance
        {
            get
            {
                var world = World.Current;
                if (!world.TryGetSingleton<T>(out var instance))
                {
                    instance = new T();
                    world.SetSingleton(instance);
                }
                return instance;
            }
        }
    }

    public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
    {
        [Designer] protected internal bool m_IsDontDestory;

        public static T? Instance
        {
            get
            {
                var world = World.Current;
                // A stored component that is no longer alive fails this test, so the world is
                // searched again instead of a dead one being returned.
                if (world.TryGetSingleton<T>(out var stored) && stored.IsAlive()) return stored;
                var found = world.FindFirst<T>();
                world.SetSingleton(found);
                if (found == null) world.Log.Warning("Instance Access Failed");
                return found;
            }
        }

        protected override void OnCreate()
        {
            // The first living component keeps the slot; a later one of the same type neither
            // replaces it nor is destroyed here.
            if (!World.TryGetSingleton<T>(out var stored) || !stored.IsAlive()) World.SetSingleton((T)this);
            if (m_IsDontDestory) World.DontDestroyOnLoad(Node);
        }
    }
}

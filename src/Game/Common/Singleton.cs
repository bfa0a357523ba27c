using Strut.Engine;

namespace Common.Singleton
{
    /// <summary>
    /// One shared plain object per concrete class, made by its parameterless constructor at first
    /// use. The instance lives in the current world's singleton slots, so worlds run side by side
    /// (tests) each get their own; with no world on the thread it falls back to one per process.
    /// </summary>
    public abstract class Singleton<T> where T : Singleton<T>, new()
    {
        private static T? s_processInstance;
        private static readonly object s_lock = new();

        protected Singleton() { }

        public static T Instance
        {
            get
            {
                var world = World.CurrentOrNull;
                if (world == null)
                {
                    lock (s_lock) return s_processInstance ??= new T();
                }
                if (!world.TryGetSingleton<T>(out var instance))
                {
                    instance = new T();
                    world.SetSingleton(instance);
                }
                return instance;
            }
        }
    }
}

using System.Collections;
using Common.Singleton;
using Strut.Engine;

namespace Games.Debugs
{
    /// <summary>Loads the debug menu's template and copies it into the scene (debug builds only).</summary>
    public sealed class DebugMenuCreator : Singleton<DebugMenuCreator>
    {
        public static readonly string FILE_PATH = "Prefabs/DebugMenu";

        public DebugMenuCreator() { }

        /// <summary>A frame task: load the template, wait until the load is done, copy it at the scene root.</summary>
        public IEnumerator Create()
        {
            var world = World.Current;
            var request = world.Resources.LoadTemplateAsync(FILE_PATH);
            while (!request.IsDone) yield return null;

            if (request.Asset == null)
            {
                world.Log.Info($"debug menu: no template at \"{FILE_PATH}\"; going on without it");
                yield break;
            }
            world.Instantiate(request.Asset);
        }
    }
}

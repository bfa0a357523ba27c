// STUB: owned by services; replaced at merge.
using System.Collections;
using Common.Singleton;
using Strut.Engine;

namespace Games.Debugs
{
    public sealed class DebugMenuCreator : Singleton<DebugMenuCreator>
    {
        public static readonly string FILE_PATH = "Prefabs/DebugMenu";

        public DebugMenuCreator() { }

        /// <summary>
        /// Yields until the template has loaded, then instantiates it in the world that was current
        /// when the enumerator took its first step. A load that ends without an asset creates
        /// nothing.
        /// </summary>
        public IEnumerator Create()
        {
            var world = World.Current;
            var request = world.Resources.LoadTemplateAsync(FILE_PATH);
            while (!request.IsDone) yield return null;
            if (request.Asset != null) world.Instantiate(request.Asset);
        }
    }
}

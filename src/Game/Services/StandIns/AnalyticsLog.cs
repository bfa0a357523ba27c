using System.Text.Json;
using Strut.Engine;

namespace Analytics
{
    /// <summary>
    /// Where the stand-ins put what they receive: one JSON line per event in "analytics.jsonl" in
    /// the persistent data folder, <c>{"service":…,"name":…,"params":{…}}</c>, and an
    /// <c>analytics</c> trace event. A file that cannot be written is logged; the game goes on.
    /// </summary>
    public static class AnalyticsLog
    {
        public const string FILE_NAME = "analytics.jsonl";

        public static string GetPath(World world) => Path.Join(world.Files.PersistentDataPath, FILE_NAME);

        /// <summary>Writes one event line; a link in the file's place is refused, never followed.</summary>
        public static void Append(World world, AnalyticsEvent e)
        {
            var trace = world.Trace;
            if (trace.Enabled)
            {
                trace.Begin("analytics").Field("service", e.Service).Field("name", e.Name).Field("params", e.Params).Write();
            }

            string path = GetPath(world);
            // Under the data folder's lock (re-entered on the clear path, which already holds it):
            // lines of several copies of the game never interleave, as appends here do not open
            // with O_APPEND.
            using var held = world.Files.Lock.Take(out var lockProblem);
            if (held == null)
            {
                world.Log.Warning($"analytics: cannot append to \"{path}\": {lockProblem}");
                return;
            }
            try
            {
                if (SafeFile.IsLink(path))
                {
                    world.Log.Error($"analytics: \"{path}\" is a link; it is not followed and the event line is not written");
                    return;
                }
                var line = new System.Buffers.ArrayBufferWriter<byte>(256);
                using (var json = new Utf8JsonWriter(line))
                {
                    json.WriteStartObject();
                    json.WriteString("service", e.Service);
                    json.WriteString("name", e.Name);
                    json.WriteStartObject("params");
                    for (int i = 0; i < e.Params.Count; i++) json.WriteString(e.Params[i].Key, e.Params[i].Value);
                    json.WriteEndObject();
                    json.WriteEndObject();
                }
                // One write of the whole line, so a failing disk leaves no half line to tear the next one.
                var bytes = new byte[line.WrittenCount + 1];
                line.WrittenSpan.CopyTo(bytes);
                bytes[^1] = (byte)'\n';
                world.Files.Port.Append(path, bytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                world.Log.Warning($"analytics: cannot append to \"{path}\": {ex.Message}");
            }
        }

        /// <summary>The stand-in of type T of a world, made on first use.</summary>
        internal static T Of<T>(World world) where T : class, new()
        {
            if (!world.TryGetSingleton<T>(out var sdk))
            {
                sdk = new T();
                world.SetSingleton(sdk);
            }
            return sdk;
        }
    }
}

using System.Reflection;
using Strut.Engine;

namespace Strut.Game.Tests.Spine;

/// <summary>Test worlds and small helpers for the spine's tests.</summary>
internal static class SpineWorlds
{
    public const float DT = GameTime.FIXED_DELTA;

    /// <summary>Steps until the condition holds (checked after each frame); returns the frames stepped.</summary>
    public static int StepUntil(this World w, Func<bool> condition, int maxFrames = 2000)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            w.Step(DT);
            if (condition()) return i;
        }
        throw new Xunit.Sdk.XunitException($"condition not reached in {maxFrames} frames");
    }

    /// <summary>Lines the log wrote, as "Level: message".</summary>
    public static List<string> CaptureLog(this World w)
    {
        var lines = new List<string>();
        w.Log.Lines.Subscribe((level, message) => lines.Add($"{level}: {message}"));
        return lines;
    }

    /// <summary>Sets a designer field the editor would set (by its exact name).</summary>
    public static void SetField(object target, string name, object? value)
    {
        for (var t = target.GetType(); t != null; t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f != null) { f.SetValue(target, value); return; }
        }
        throw new MissingFieldException(target.GetType().Name, name);
    }

    public static T GetField<T>(object target, string name)
    {
        for (var t = target.GetType(); t != null; t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f != null) return (T)f.GetValue(target)!;
        }
        throw new MissingFieldException(target.GetType().Name, name);
    }

    /// <summary>Number of frames a timed phase of the given length takes when it ends on the first
    /// frame whose accumulated float time reaches (or, with strict, exceeds) it.</summary>
    public static int FramesToAccumulate(float seconds, bool strict = false)
    {
        float t = 0f;
        int n = 0;
        while (strict ? !(t > seconds) : t < seconds) { t += DT; n++; }
        return n;
    }

    /// <summary>A temporary folder removed when disposed.</summary>
    public sealed class TempDir : IDisposable
    {
        public TempDir()
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "strut-spine-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        public string Path { get; }

        public string Write(string relative, string text)
        {
            var p = System.IO.Path.Combine(Path, relative);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(p)!);
            File.WriteAllText(p, text);
            return p;
        }

        public string WriteBytes(string relative, byte[] bytes)
        {
            var p = System.IO.Path.Combine(Path, relative);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(p)!);
            File.WriteAllBytes(p, bytes);
            return p;
        }

        public void Dispose()
        {
            try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

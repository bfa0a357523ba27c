using Strut.Engine;

namespace Strut.Content;

/// <summary>
/// The keys that work anywhere, paused or not: M mutes and unmutes, '-' and '=' (the pad's
/// shoulder buttons) lower and raise the master volume by a tenth, F11 and Alt+Enter switch
/// borderless fullscreen. Each change is traced as a "setting" event. The first one made
/// registers itself and survives scene loads; later ones destroy themselves.
/// </summary>
[RunsWhilePaused]
public sealed class SettingKeys : Component
{
    public const string MUTE = "mute";
    public const string VOLUME = "volume";
    public const string FULLSCREEN = "fullscreen";

    protected override void OnCreate()
    {
        if (World.TryGetSingleton<SettingKeys>(out var registered) && registered != this && registered.Node.IsAlive())
        {
            World.Destroy(Node);
            return;
        }
        World.SetSingleton(this);
        World.DontDestroyOnLoad(Node);
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        var audio = World.Audio;
        if (input.GetKeyDown(Key.M))
        {
            audio.Muted = !audio.Muted;
            Trace(MUTE, audio.Muted);
        }
        int step = 0;
        if (input.GetKeyDown(Key.Minus) || input.GetPadDown(PadButtons.LeftShoulder)) step--;
        if (input.GetKeyDown(Key.Equal) || input.GetPadDown(PadButtons.RightShoulder)) step++;
        if (step != 0 && audio.VolumeStep + step >= 0 && audio.VolumeStep + step <= AudioPort.VOLUME_STEPS)
        {
            audio.VolumeStep += step;
            Trace(VOLUME, audio.MasterVolume);
        }
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && input.GetKeyDown(Key.Enter)))
        {
            World.Screen.Fullscreen = !World.Screen.Fullscreen;
            Trace(FULLSCREEN, World.Screen.Fullscreen);
        }
    }

    private void Trace(string name, bool value)
    {
        var trace = World.Trace;
        if (!trace.Enabled) return;
        trace.Begin("setting").Field("name", name).Field("value", value).Write();
    }

    private void Trace(string name, float value)
    {
        var trace = World.Trace;
        if (!trace.Enabled) return;
        trace.Begin("setting").Field("name", name).Field("value", value).Write();
    }
}

using Strut.Engine;

namespace Strut.Content;

/// <summary>
/// The keys that work anywhere, paused or not, as the player's map has them: mute (M), volume
/// down and up by a tenth ('-' and '=', the pad's shoulder buttons) and borderless fullscreen
/// (F11; Alt+Enter always). Each change is traced as a "setting" event. The first one made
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
        var map = World.Settings;
        if (map.WasPressed(input, GameAction.Mute))
        {
            audio.Muted = !audio.Muted;
            Trace(MUTE, audio.Muted);
        }
        int step = 0;
        if (map.WasPressed(input, GameAction.VolumeDown)) step--;
        if (map.WasPressed(input, GameAction.VolumeUp)) step++;
        if (step != 0 && audio.VolumeStep + step >= 0 && audio.VolumeStep + step <= AudioPort.VOLUME_STEPS)
        {
            audio.VolumeStep += step;
            Trace(VOLUME, audio.MasterVolume);
        }
        if (map.WasPressed(input, GameAction.Fullscreen) || (input.AltDuringFrame && input.GetKeyDown(Key.Enter)))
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

/*
 * Checks the settings model from four sides: JSON written and read back, refusal of bad or
 * conflicting values, the trace line and Changed call for each change, and the effect on input and
 * audio. FromJson returns usable settings whatever the values, and puts one line in a problem list
 * for each bad one, while the TrySet methods return false with a note. Tests of tracing use the
 * Settings of a World, since its Trace records the changes. OneMemberChanged lists one change per
 * stored member and drives the tests that guard against a forgotten one.
 */
using System.Text.Json;
using Strut.Engine;

namespace Strut.Engine.Tests.Settings;

public sealed class GameSettingsTests
{
    /// <summary>
    /// Starts each read with an empty list, so the problems counted come from this text alone.
    /// </summary>
    private static GameSettings Read(string json, out List<string> problems)
    {
        problems = new List<string>();
        return GameSettings.FromJson(json, problems);
    }

    [Fact]
    public void WhatIsWrittenIsReadBackWhole()
    {
        var s = new GameSettings();
        Assert.True(s.TrySetKeys(GameAction.SteerLeft, new[] { Key.J, Key.KpDivide }, out _));
        Assert.True(s.TrySetPad(GameAction.Mute, PadButtons.LeftThumb, out _));
        s.SteerSensitivity = 150;
        s.DeadZone = 0.35f;
        s.SteerMode = SteerMode.Step;
        s.EffectsVolume = 3;
        s.MusicVolume = 0;
        s.UiScale = 175;
        s.HighContrast = true;
        s.ReducedMotion = true;
        s.GameSpeed = 70;

        var back = Read(s.ToJson(), out var problems);

        // The written values must also pass the reader's own checks: a name or number that ToJson
        // writes and FromJson refuses would show here.
        Assert.Empty(problems);
        Assert.True(back.SameAs(s));
        Assert.Equal(new[] { Key.J, Key.KpDivide }, back.KeysOf(GameAction.SteerLeft).ToArray());
    }

    [Fact]
    public void AMissingMemberKeepsItsDefaultWithoutAWord()
    {
        // Only one member is given; the keys and the music volume checked below must come from the
        // defaults, and leaving them out is not a problem to report.
        var s = Read("{\"gameSpeed\": 60}", out var problems);
        Assert.Empty(problems);
        Assert.Equal(60, s.GameSpeed);
        Assert.Equal(new[] { Key.Left, Key.A }, s.KeysOf(GameAction.SteerLeft).ToArray());
        Assert.Equal(GameSettings.MUSIC_DEFAULT, s.MusicVolume);
    }

    /// <summary>
    /// A refused value gives way to the default and is not clamped: 201 does not become the nearest
    /// allowed sensitivity. Speed 55 lies between 50 and 60, which are both accepted, so a range
    /// check alone would let it through. "J" with "j" is one key twice, as names are read without
    /// case, and "65" is refused although Enum parsing by itself would take a number as text.
    /// </summary>
    [Theory]
    [InlineData("{\"gameSpeed\": 55}", "gameSpeed")]
    [InlineData("{\"gameSpeed\": 40}", "gameSpeed")]
    [InlineData("{\"steerSensitivity\": 201}", "steerSensitivity")]
    [InlineData("{\"steerSensitivity\": \"fast\"}", "steerSensitivity")]
    [InlineData("{\"deadZone\": 2}", "deadZone")]
    [InlineData("{\"steerMode\": \"slide\"}", "steerMode")]
    [InlineData("{\"effectsVolume\": -1}", "effectsVolume")]
    [InlineData("{\"musicVolume\": 11}", "musicVolume")]
    [InlineData("{\"uiScale\": 74}", "uiScale")]
    [InlineData("{\"highContrast\": 1}", "highContrast")]
    [InlineData("{\"reducedMotion\": \"yes\"}", "reducedMotion")]
    [InlineData("{\"keys\": {\"steerLeft\": [\"Jay\"]}}", "steerLeft")]
    [InlineData("{\"keys\": {\"steerLeft\": []}}", "steerLeft")]
    [InlineData("{\"keys\": {\"steerLeft\": \"J\"}}", "steerLeft")]
    [InlineData("{\"keys\": {\"steerLeft\": [\"J\", \"j\"]}}", "steerLeft")]
    [InlineData("{\"keys\": {\"steerLeft\": [\"65\"]}}", "steerLeft")]
    [InlineData("{\"keys\": {\"jump\": [\"J\"]}}", "jump")]
    [InlineData("{\"padKeys\": {\"mute\": [\"Z\"]}}", "mute")]
    public void ABadValueIsOneLineNamingItAndTheDefault(string json, string named)
    {
        var s = Read(json, out var problems);
        Assert.Single(problems);
        Assert.Contains(named, problems[0]);
        // Every member but a bad one still reads as the default.
        Assert.True(s.SameAs(new GameSettings()));
    }

    [Fact]
    public void KeyNamesAreReadWithoutCase()
    {
        // The order in the file is kept too: J comes before Left, though Left is the first default
        // key.
        var s = Read("{\"keys\": {\"steerLeft\": [\"j\", \"LEFT\"], \"confirm\": [\"kpenter\"]}}", out var problems);
        Assert.Empty(problems);
        Assert.Equal(new[] { Key.J, Key.Left }, s.KeysOf(GameAction.SteerLeft).ToArray());
        Assert.Equal(new[] { Key.KpEnter }, s.KeysOf(GameAction.Confirm).ToArray());
    }

    [Fact]
    public void AKeyTwoActionsClaimInTheFileGoesToNeitherTwice()
    {
        // steerRight keeps its default Right; steerLeft asks for it too.
        var s = Read("{\"keys\": {\"steerLeft\": [\"Right\"]}}", out var problems);
        Assert.Single(problems);
        // Whichever action ends up with Right, it must not be both, or one press would steer both
        // ways.
        Assert.Null(FindShared(s));
    }

    /// <summary>
    /// Tries each key against each action and returns the name of the first key with more than one
    /// owner, so a failed assertion says which key it was. Null means that no key is shared.
    /// </summary>
    private static string? FindShared(GameSettings s)
    {
        foreach (var key in Enum.GetValues<Key>())
        {
            int owners = 0;
            foreach (var a in Enum.GetValues<GameAction>()) if (s.KeysOf(a).Contains(key)) owners++;
            if (owners > 1) return key.ToString();
        }
        return null;
    }

    [Fact]
    public void AKeyTakenByAnotherActionIsRefusedWithANote()
    {
        var s = new GameSettings();
        // D belongs to steerRight by default. The note names the action that holds the key, and
        // the refused call leaves steerLeft with the keys it had.
        Assert.False(s.TrySetKeys(GameAction.SteerLeft, new[] { Key.D }, out var problem));
        Assert.Contains("steerRight", problem);
        Assert.Equal(new[] { Key.Left, Key.A }, s.KeysOf(GameAction.SteerLeft).ToArray());
        // The same rule for the pad, where South is held by confirm.
        Assert.False(s.TrySetPad(GameAction.Settings, PadButtons.South, out problem));
        Assert.Contains("confirm", problem);
    }

    [Fact]
    public void EachChangeIsOneSettingLineAndOneChangedCall()
    {
        var world = new World();
        world.Trace.Capture();
        var names = new List<string>();
        world.Settings.Changed.Subscribe(names.Add);

        world.Settings.GameSpeed = 50;
        // The same value again is no change, so five assignments give four names and four trace
        // lines.
        world.Settings.GameSpeed = 50;
        world.Settings.TrySetKeys(GameAction.SteerLeft, new[] { Key.J }, out _);
        world.Settings.SteerMode = SteerMode.Step;
        world.Settings.ReducedMotion = true;

        Assert.Equal(new[] { "gameSpeed", "keys", "steerMode", "reducedMotion" }, names);
        var lines = world.Trace.Captured!.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.All(lines, l => Assert.Equal("setting", l.GetProperty("event").GetString()));
        Assert.Equal(50, lines[0].GetProperty("value").GetInt32());
        // The trace names the action whose keys changed, while subscribers to Changed hear only
        // "keys".
        Assert.Equal("keys.steerLeft", lines[1].GetProperty("name").GetString());
        Assert.Equal("J", lines[1].GetProperty("value").GetString());
        Assert.Equal("step", lines[2].GetProperty("value").GetString());
        Assert.True(lines[3].GetProperty("value").GetBoolean());
    }

    [Fact]
    public void DefaultsPutEverythingBackAndTraceOnlyWhatChanged()
    {
        var world = new World();
        var s = world.Settings;
        s.TrySetKeys(GameAction.SteerLeft, new[] { Key.J }, out _);
        s.UiScale = 150;
        // Capture starts after the two changes, so the count below covers the reset alone: one
        // line for the steerLeft keys and one for the UI scale.
        world.Trace.Capture();

        s.ResetToDefaults();

        Assert.True(s.SameAs(new GameSettings()));
        Assert.Equal(2, world.Trace.Captured!.Count);
    }

    /// <summary>
    /// Each row pairs a member's name in the trace with a change that moves it off its default. A
    /// new stored setting needs a row here, because the number of rows is also compared with the
    /// number of fields in GameSettings.
    /// </summary>
    public static TheoryData<string, Action<GameSettings>> OneMemberChanged => new()
    {
        { "keys", s => s.TrySetKeys(GameAction.Pause, new[] { Key.Q }, out _) },
        { "padKeys", s => s.TrySetPad(GameAction.Fullscreen, PadButtons.RightThumb, out _) },
        { "steerSensitivity", s => s.SteerSensitivity = 60 },
        { "deadZone", s => s.DeadZone = 0.5f },
        { "steerMode", s => s.SteerMode = SteerMode.Step },
        { "effectsVolume", s => s.EffectsVolume = 1 },
        { "musicVolume", s => s.MusicVolume = 9 },
        { "uiScale", s => s.UiScale = 80 },
        { "highContrast", s => s.HighContrast = true },
        { "reducedMotion", s => s.ReducedMotion = true },
        { "gameSpeed", s => s.GameSpeed = 90 },
    };

    /// <summary>
    /// Each assertion catches a different omission: the first a member that SameAs skips, the
    /// second one that CopyFrom skips, and those after the reset one that is not put back or not
    /// traced.
    /// </summary>
    [Theory]
    [MemberData(nameof(OneMemberChanged))]
    public void EachMemberIsComparedCopiedAndPutBack(string member, Action<GameSettings> change)
    {
        var world = new World();
        var s = world.Settings;
        change(s);
        Assert.False(s.SameAs(new GameSettings()), member);

        var copy = new GameSettings();
        copy.CopyFrom(s);
        Assert.True(copy.SameAs(s), member);

        world.Trace.Capture();
        s.ResetToDefaults();
        Assert.True(s.SameAs(new GameSettings()), member);
        // A single line, since one member was changed and the others already stand at their
        // defaults.
        var line = JsonDocument.Parse(Assert.Single(world.Trace.Captured!)).RootElement;
        // Only the start is compared, because a key change is traced with its action added, as in
        // keys.steerLeft.
        Assert.StartsWith(member, line.GetProperty("name").GetString());
    }

    /// <summary>
    /// Reads private fields by reflection, so m_trace, m_keySets and s_members are tied to this
    /// test by name: renaming one breaks it without a compile error. The backing field of an
    /// auto-property counts as a stored field as well.
    /// </summary>
    [Fact]
    public void EveryStoredFieldIsAMemberOfTheTable()
    {
        // The model's own state: everything but the trace it writes to and the key sets made from the key lists.
        var fields = typeof(GameSettings).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)
            .Where(f => f.Name is not ("m_trace" or "m_keySets")).Select(f => f.Name).ToList();
        var table = (Array)typeof(GameSettings).GetField("s_members", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!.GetValue(null)!;
        // Rows, fields and table entries must agree in number, so a field added without its row or
        // its table entry fails here.
        Assert.Equal(OneMemberChanged.Count(), fields.Count);
        Assert.Equal(fields.Count, table.Length);
    }

    [Fact]
    public void MappedKeysAndPadButtonsDriveTheirAction()
    {
        var world = new World();
        world.Settings.TrySetKeys(GameAction.SteerLeft, new[] { Key.J }, out _);
        // Fed before the step and read after it, within the frame in which the press counts as
        // new.
        world.Input.FeedKey(Key.J, true);
        world.Input.FeedPad(true, 0f, PadButtons.North);
        world.Step(1f / 60f);

        Assert.True(world.Settings.IsDown(world.Input, GameAction.SteerLeft));
        Assert.True(world.Settings.WasPressed(world.Input, GameAction.SteerLeft));
        // Nothing was mapped to North in this test; it drives Mute by default.
        Assert.True(world.Settings.WasPressed(world.Input, GameAction.Mute));
        Assert.False(world.Settings.IsDown(world.Input, GameAction.SteerRight));
    }

    [Fact]
    public void EffectsFollowTheEffectsVolume()
    {
        var world = new World();
        world.Settings.EffectsVolume = 4;
        // Volume 4 gives a scale of 0.4, a tenth for each notch, compared to five decimals because
        // the scale is a float.
        Assert.Equal(0.4f, world.Audio.EffectsScale, 5);
    }
}

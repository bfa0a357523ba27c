using Strut.Desktop.Backends;
using Strut.Engine;

namespace Strut.Desktop.Tests.Backends;

public class AudioTests
{
    [Fact]
    public void WithoutADeviceClipsPlaySilentlyAndThePortStillRecordsThem()
    {
        // No device is opened here: making a sound fails, which must cost nothing but silence.
        var world = new World();
        using var audio = new RaylibAudio(ownsDevice: false);
        world.Audio.Backend = audio;
        var blip = new AudioClip("blip", new short[800], 8000);
        var empty = new AudioClip("empty", Array.Empty<short>(), 8000);

        world.Audio.PlayOneShot(blip);
        world.Audio.PlayOneShot(blip, 0.5f);
        world.Audio.PlayOneShot(empty);

        Assert.Equal(3, world.Audio.PlayCount);
        Assert.Same(empty, world.Audio.LastClip);
        Assert.Equal(2, audio.LoadedClips); // one attempt per clip, not one per play
    }
}

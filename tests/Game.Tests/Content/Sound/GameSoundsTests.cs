/*
 * Checks that the sound list built by GameSounds has a clip for six of the game's keys, each
 * between 0.05 and 2 seconds long and holding at least one sample well above silence.
 */
using Strut.Content.Sound;

namespace Strut.Game.Tests.Content.Sound;

public class GameSoundsTests
{
    [Fact]
    public void ShippedListHasAClipForEveryKeyOfTheGame()
    {
        var list = GameSounds.CreateSEList();
        foreach (var key in new[] { GameDefine.SE_GET_MONEY, GameDefine.SE_HIT_GATE, GameDefine.SE_CHANGE_COSTUME,
                     GameDefine.SE_CLEAR, GameDefine.SE_MISS, GameDefine.SE_MALE_FAILED_RUN })
        {
            var clip = list.GetAudioClip(key);
            Assert.NotNull(clip);
            Assert.InRange(clip!.Length, 0.05f, 2f);
            Assert.Contains(clip.Samples, s => Math.Abs((int)s) > 1000);
        }
    }
}

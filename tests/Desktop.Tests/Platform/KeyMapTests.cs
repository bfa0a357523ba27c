/*
 * Checks that raylib's key numbers lead to game keys of the same name, and that numbers no key has
 * lead to Key.None.
 */
using Raylib_cs;
using Strut.Desktop.Platform;
using Strut.Engine;

namespace Strut.Desktop.Tests.Platform;

public sealed class KeyMapTests
{
    [Fact]
    public void EveryKeyRaylibKnowsFeedsAGameKeyOfTheSameName()
    {
        foreach (var raylib in Enum.GetValues<KeyboardKey>())
        {
            if (raylib == KeyboardKey.Null) continue;
            var key = KeyMap.Find((int)raylib);
            Assert.Equal(raylib.ToString(), key.ToString());
        }
        // One fewer than the members of Key, since Key.None has no raylib key.
        Assert.Equal(Enum.GetValues<Key>().Length - 1, KeyMap.Keys.Length);
        Assert.True(Enum.GetValues<Key>().Length <= 128);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(100000)]
    public void ANumberNoKeyHasIsNone(int raylib) => Assert.Equal(Key.None, KeyMap.Find(raylib));
}

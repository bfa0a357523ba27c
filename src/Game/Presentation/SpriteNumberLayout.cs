using System.Numerics;
using Strut.Engine;

/// <summary>The digit walk both number displays share.</summary>
internal static class SpriteNumberLayout
{
    /// <summary>Sprite index shown in the places the number does not reach.</summary>
    public const int BLANK_INDEX = 10;

    /// <summary>
    /// Clamps num into the places (all nines above, 0 below), writes its digits from the ones
    /// place (the last element) upward with blanks beyond the leading digit, and sets each place
    /// at -width x its distance from the ones place. Returns the number of digits shown;
    /// firstBlank is the place index j of the first blank, or -1 when none is blank.
    /// </summary>
    public static int WriteDigits<T>(T[] places, ref int num, float width, out int firstBlank) where T : ISpriteListElement
    {
        int n = places.Length;
        long limit = Pow10(n);
        if (limit <= num) num = (int)(limit - 1);
        if (num < 0) num = 0;

        int digit = 0;
        firstBlank = -1;
        int v = num;
        for (int j = 0; j < n; j++)
        {
            var e = places[n - 1 - j];
            if (v != 0)
            {
                digit++;
                e.Index = v % 10;
                v /= 10;
            }
            else if (j == 0)
            {
                digit++;
                e.Index = 0;
            }
            else
            {
                e.Index = BLANK_INDEX;
                if (firstBlank < 0) firstBlank = j;
            }
            e.Node.LocalPosition = new Vector3(-width * j, 0f, 0f);
        }
        return digit;
    }

    /// <summary>10^n, saturating above the int range (no int has more than ten digits).</summary>
    private static long Pow10(int n)
    {
        long p = 1;
        for (int i = 0; i < n && p <= int.MaxValue; i++) p *= 10;
        return p;
    }
}

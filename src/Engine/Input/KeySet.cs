/*
 * Keeps a set of keys in two 64-bit words, so assigning it copies the whole set. Add, Remove and
 * Set change the instance in place, while the operators build new sets. The default value is
 * empty.
 */
namespace Strut.Engine;

/// <summary>A set of keys as 128 bits, one per <see cref="Key"/>.</summary>
public struct KeySet : IEquatable<KeySet>
{
    public ulong Low;
    public ulong High;

    public KeySet(ulong low, ulong high) { Low = low; High = high; }

    public static KeySet Of(Key key) { var s = new KeySet(); s.Add(key); return s; }

    public readonly bool IsEmpty => (Low | High) == 0;
    /// <summary>
    /// Values below 64 sit in Low, the rest in High: PageUp (63) is Low's top bit, PageDown (64)
    /// High's bit 0. A value of 128 would wrap the shift and alias PageDown.
    /// </summary>
    public readonly bool Has(Key key) => (int)key < 64 ? (Low & (1UL << (int)key)) != 0 : (High & (1UL << ((int)key - 64))) != 0;

    public void Add(Key key)
    {
        if ((int)key < 64) Low |= 1UL << (int)key; else High |= 1UL << ((int)key - 64);
    }

    public void Remove(Key key)
    {
        if ((int)key < 64) Low &= ~(1UL << (int)key); else High &= ~(1UL << ((int)key - 64));
    }

    public void Set(Key key, bool on) { if (on) Add(key); else Remove(key); }

    public static KeySet operator &(KeySet a, KeySet b) => new(a.Low & b.Low, a.High & b.High);
    public static KeySet operator |(KeySet a, KeySet b) => new(a.Low | b.Low, a.High | b.High);
    /// <summary>
    /// Sets bits no key owns too, so IsEmpty needs a mask first.
    /// </summary>
    public static KeySet operator ~(KeySet a) => new(~a.Low, ~a.High);
    public static bool operator ==(KeySet a, KeySet b) => a.Low == b.Low && a.High == b.High;
    public static bool operator !=(KeySet a, KeySet b) => !(a == b);
    public readonly bool Equals(KeySet o) => this == o;
    public override readonly bool Equals(object? obj) => obj is KeySet o && this == o;
    public override readonly int GetHashCode() => HashCode.Combine(Low, High);
}

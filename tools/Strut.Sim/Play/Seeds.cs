namespace Strut.Sim.Play;

/// <summary>
/// The seeds of one play, from the run's seed, the stage, the persona's name and the play's
/// number: the game's own and the persona's, apart. Mixed with a fixed hash, never with
/// string.GetHashCode (which changes from process to process).
/// </summary>
public static class Seeds
{
    public static (int Game, int Persona) For(int runSeed, int stage, string persona, int play)
    {
        ulong h = Mix((ulong)(uint)runSeed);
        h = Mix(h ^ (ulong)(uint)stage);
        h = Mix(h ^ Fnv(persona));
        h = Mix(h ^ (ulong)(uint)play);
        int game = (int)(h & 0x7fffffff);
        int own = (int)(Mix(h ^ 0x9e3779b97f4a7c15UL) & 0x7fffffff);
        return (game, own);
    }

    private static ulong Fnv(string s)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in s) { h ^= c; h *= 1099511628211UL; }
        return h;
    }

    // SplitMix64's finaliser.
    private static ulong Mix(ulong z)
    {
        z += 0x9e3779b97f4a7c15UL;
        z = (z ^ (z >> 30)) * 0xbf58476d1ce4e5b9UL;
        z = (z ^ (z >> 27)) * 0x94d049bb133111ebUL;
        return z ^ (z >> 31);
    }
}

/// <summary>
/// Holds no members; typeof on it gives code a handle to this assembly.
/// </summary>
internal static class GameAssemblyMarker { }

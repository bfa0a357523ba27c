namespace Strut.Content.Characters;

/// <summary>
/// Writes one state's pose. phase is the normalised time (wrapped for looping states, clamped to
/// 0..1 for the others); time is the seconds the state has played.
/// </summary>
public delegate void PoseSampler(float phase, float time, ref Pose pose);

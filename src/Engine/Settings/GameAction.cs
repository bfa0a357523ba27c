namespace Strut.Engine;

/// <summary>What a player's key or pad button does; each has its own list in the key map.</summary>
public enum GameAction
{
    SteerLeft, SteerRight, Confirm, Pause, Mute, VolumeDown, VolumeUp, Fullscreen, Settings,
}

using Strut.Engine;

/// <summary>A state function of a table-driven state machine: returns the next state (None: stay).</summary>
public delegate TState UPDATE_FUNC<TState>() where TState : struct, Enum;

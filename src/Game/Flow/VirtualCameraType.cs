using Strut.Engine;

/// <summary>The camera views; also the index of each view's virtual camera.</summary>
public enum VirtualCameraType { Normal = 0, Gate = 1, GoalSuccess1 = 2, GoalSuccess2 = 3, GoalFailed = 4, MAX = 5 }

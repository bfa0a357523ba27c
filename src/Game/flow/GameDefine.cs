// STUB: owned by spine; replaced at merge.

public enum VirtualCameraType
{
    Normal = 0,
    Gate = 1,
    GoalSuccess1 = 2,
    GoalSuccess2 = 3,
    GoalFailed = 4,
    MAX = 5,
}

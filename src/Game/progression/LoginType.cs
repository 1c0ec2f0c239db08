namespace Marvok;

/// <summary>How a login counts toward the streak; <see cref="Null"/> while no check is pending.</summary>
public enum LoginType
{
    Null = 0,
    Invalid = 1,
    Continue = 2,
    Restore = 3,
    Restart = 4,
}

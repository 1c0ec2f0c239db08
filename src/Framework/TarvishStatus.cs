/*
 * Carries two independent failure flags as an immutable value; statuses with equal flags compare
 * equal.
 */
namespace TarvishFramework;

/// <summary>The flags attached to every framework request failure.</summary>
public readonly record struct TarvishStatus
{
    public readonly bool inMaintenance;
    public readonly bool isAuthFailed;

    public TarvishStatus(bool inMaintenance, bool isAuthFailed, bool isResponseValidateFailed = false)
    {
        this.inMaintenance = inMaintenance;
        this.isAuthFailed = isAuthFailed;
    }

    /// <summary>
    /// False for a default value, whose flags are both unset, so a failure can arrive with HasError
    /// false.
    /// </summary>
    public bool HasError => inMaintenance || isAuthFailed;

    public override string ToString() => "inMaintenance:" + (inMaintenance ? "True" : "False") + " isAuthFailed:" + (isAuthFailed ? "True" : "False");
}

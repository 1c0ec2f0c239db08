namespace Marvok;

/// <summary>The dialogs made from stored templates; a member's name is its template's name under "Dialog/".</summary>
public enum DialogEnum
{
    LoginBonus = 0,
    LoginBonusAchieve = 1,
    LoginBonusDirectReward = 2,
    LoginBonusRestore = 3,
    LoginBonusSurpriseAchieve = 4,
}

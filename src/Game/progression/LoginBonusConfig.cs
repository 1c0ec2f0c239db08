using Engine;

namespace Marvok;

/// <summary>The digit and "day" pictures of the login-bonus views, set on the scene object.</summary>
public class LoginBonusConfig : SceneSingleton<LoginBonusConfig>
{
    public Sprite?[] orangeNumbers = new Sprite?[10];
    public Sprite?[] pinkNumbers = new Sprite?[10];
    public Sprite? daySuffixJp;
    public Sprite? daySuffixEn;

    public Sprite?[] OrangeNumbers => orangeNumbers;
    public Sprite?[] PinkNumbers => pinkNumbers;
    public Sprite? DaySuffixJp => daySuffixJp;
    public Sprite? DaySuffixEn => daySuffixEn;
}

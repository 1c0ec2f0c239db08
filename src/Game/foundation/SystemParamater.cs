using Engine;
using TarvishFramework.Settings;

namespace Marvok;

/// <summary>Holds the installation's cipher password and salt for the saved-game stores.</summary>
public class SystemParamater : Component
{
    public string vp = "";
    public string vk = "";

    public string VP => vp;
    public string VK => vk;

    /// <summary>Takes the password and salt from the installation settings.</summary>
    public void ApplyInstallSettings(InstallSettings settings)
    {
        vp = settings.cipherPassword;
        vk = settings.cipherSalt;
    }

    protected override void OnCreate()
    {
        if (Object.Transform.Parent == null) Object.KeepAcrossLoads();
    }

    public static string? EncryptString(string text)
    {
        var holder = Scenes.FindFirst<SystemParamater>();
        return holder == null ? text : AesRijndael.EncryptStringEnc(text, holder.vp, holder.vk);
    }

    public static string? DecryptString(string text)
    {
        var holder = Scenes.FindFirst<SystemParamater>();
        return holder == null ? text : AesRijndael.DecryptStringEnc(text, holder.vp, holder.vk);
    }
}

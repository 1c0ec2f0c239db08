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

    /// <summary>
    /// The live holder; every start path makes one, and a store that runs before any start path
    /// did gets one from the installation settings, so a saved game is never kept in the clear.
    /// </summary>
    public static SystemParamater Holder()
    {
        var holder = Scenes.FindFirst<SystemParamater>();
        if (holder != null) return holder;
        var settings = InstallSettings.Current;
        return new SceneObject("SystemParamater").AddComponent<SystemParamater>(p => p.ApplyInstallSettings(settings));
    }

    /// <summary>Base64 of the ciphertext, or none when it cannot be enciphered (the caller then stores nothing).</summary>
    public static string? EncryptString(string text)
    {
        var holder = Holder();
        return AesRijndael.EncryptStringEnc(text, holder.vp, holder.vk);
    }

    public static string? DecryptString(string text)
    {
        // Older builds could store a game in the clear; Base64 never holds the saved game's '@', so such a
        // slot is read as it is once and enciphered by the next save.
        if (text.Contains(PazzleMain.SUSP_DIV)) return text;
        var holder = Holder();
        return AesRijndael.DecryptStringEnc(text, holder.vp, holder.vk);
    }
}

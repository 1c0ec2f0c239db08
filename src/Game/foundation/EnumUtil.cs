/*
 * Parses case-sensitive text into an enum value; null, unknown names and overflowing numbers are
 * caught, logged and answered with the enum's default, so callers see no exception for them.
 */
namespace Marvok;

public static class EnumUtil
{
    public static T GetEnum<T>(string? text) where T : struct, Enum
    {
        try
        {
            if (text == null) throw new ArgumentNullException(nameof(text));
            var v = Enum.Parse<T>(text, ignoreCase: false);
            return v;
        }
        catch (Exception e) when (e is ArgumentException or OverflowException)
        {
            Debug.LogError(e.Message);
            Debug.LogError("stringから" + typeof(T).FullName + "に変換できませんでした。str = " + text);
            return default;
        }
    }
}

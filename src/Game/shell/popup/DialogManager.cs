/*
 * Copies a dialog template under dialogRoot, resets the copy's position and scale, and returns its
 * component of the requested type. A missing template or component is logged and gives null, so
 * callers must check the result.
 */
using System.Numerics;
using Engine;

namespace Marvok;

/// <summary>Creates dialogs from the stored templates "Dialog/" + the member's name under its root.</summary>
public class DialogManager : Singleton<DialogManager>
{
    public const string TemplatePrefix = "Dialog/";

    public Transform? dialogRoot;

    /// <summary>
    /// Concatenation uses the enum member's name: LoginBonus gives "Dialog/LoginBonus", so renaming
    /// a member changes the template it finds.
    /// </summary>
    public static string TemplatePathOf(DialogEnum dialog) => TemplatePrefix + dialog;

    public T? OpenDialog<T>(DialogEnum dialogEnum) where T : class
    {
        var path = TemplatePathOf(dialogEnum);
        var template = Templates.Get(path);
        if (template == null)
        {
            Debug.LogError("DialogManager: no dialog template at " + path);
            return null;
        }
        var copy = template.Instantiate(dialogRoot);
        var component = copy.GetComponent<T>();
        if (component == null)
        {
            Debug.LogError("DialogManager: the template " + path + " has no " + typeof(T).Name);
            return null;
        }
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One;
        copy.Transform.SetAsFirstSibling();
        return component;
    }
}

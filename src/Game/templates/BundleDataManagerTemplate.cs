/*
 * Ties BundleDataManager.TEMPLATE_PATH to a builder that adds just the manager component.
 */
using Engine;

namespace Marvok;

/// <summary>The stored template "BundleDataManager".</summary>
public static class BundleDataManagerTemplate
{
    public static void Register() => Templates.Register(BundleDataManager.TEMPLATE_PATH, o => o.AddComponent<BundleDataManager>());
}

namespace Engine.UI;

/// <summary>
/// The pictures a newly built scene shows at once start decoding on workers, so that its first
/// frame finds them ready instead of decoding them while it draws. Hidden ones (inactive,
/// disabled, fully transparent) wait for their first draw, as do pictures made to wait until shown.
/// </summary>
internal static class ShownPictures
{
    public static void Prefetch(Scene scene)
    {
        foreach (var root in scene.Roots)
            if (root.ActiveInHierarchy) Visit(root, 1f);
    }

    static void Visit(SceneObject o, float alpha)
    {
        var components = o.ComponentList;
        foreach (var c in components)
            if (c is CanvasGroup { Enabled: true } g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        if (alpha > 0)
            foreach (var c in components)
            {
                if (c is not Graphic { Enabled: true } gr || gr.Color.A <= 0) continue;
                var texture = gr switch
                {
                    Image image => image.Sprite?.Texture,
                    RawImage raw => raw.Texture,
                    _ => null,
                };
                texture?.DecodeForDraw();
            }
        foreach (var child in o.Transform.Children)
            if (child.Object.ActiveSelf) Visit(child.Object, alpha);
    }
}

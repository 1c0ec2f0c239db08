namespace Engine.UI;

/// <summary>Draws a part of a texture (a video frame, a render) stretched over the rectangle.</summary>
public sealed class RawImage : Graphic, ILayoutSource
{
    Texture? texture;

    /// <summary>A large picture from a file starts decoding on a worker when the image takes it.</summary>
    public Texture? Texture
    {
        get => texture;
        set { texture = value; value?.DecodeSoon(); }
    }
    /// <summary>The part of the texture shown, 0..1, origin at the texture's lower left (Y up).</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    protected internal override void Populate(UIDrawContext ctx)
    {
        var uv = UvRect;
        var r = ctx.LocalRect;
        ctx.Rect(Texture ?? Engine.Texture.White, r, new(uv.XMin, 1 - uv.YMax), new(uv.XMax, 1 - uv.YMin), Color);
    }

    public float GetMinSize(int axis) => 0;
    public float GetPreferredSize(int axis) => Texture == null ? 0 : axis == 0 ? Texture.Width * UvRect.Width : Texture.Height * UvRect.Height;
    public float GetFlexibleSize(int axis) => 0;
}

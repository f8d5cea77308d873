using System.Numerics;

namespace Platform;

/// <summary>Something drawn in a canvas: a colour, and whether pointer presses stop on it.</summary>
public abstract class Graphic : UIBehaviour
{
    public Color color = Color.white;
    /// <summary>False lets pointer presses pass through to what is below.</summary>
    public bool raycastTarget = true;

    /// <summary>The Selectable whose state tint multiplies this graphic's colour, if any.</summary>
    internal Selectable? tintSource;

    /// <summary>The colour with the tint of a Selectable targeting this graphic.</summary>
    public Color DrawColor => tintSource != null && tintSource ? color * tintSource.CurrentTint : color;

    /// <summary>Emits this graphic's draw commands; custom graphics override it.</summary>
    protected internal virtual void Collect(UiDrawContext ctx) { }
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>Fill origins: horizontal Left/Right, vertical Bottom/Top, radial Bottom/Right/Top/Left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>A sprite, a texture or a plain colour; plain panels can have rounded corners and a border.</summary>
public sealed class Image : Graphic, ILayoutElement
{
    public Sprite? sprite;
    /// <summary>Used when there is no sprite.</summary>
    public Texture2D? texture;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public float fillAmount = 1f;
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Simple and filled images keep the sprite's aspect inside the rectangle.</summary>
    public bool preserveAspect;
    public float cornerRadius;
    public float borderWidth;
    public Color borderColor = Color.clear;

    Texture2D? Tex => sprite != null ? sprite.texture : texture;

    float ILayoutElement.minWidth => -1;
    float ILayoutElement.minHeight => -1;
    public float preferredWidth => sprite != null ? sprite.rect.width : texture != null ? texture.width : -1;
    public float preferredHeight => sprite != null ? sprite.rect.height : texture != null ? texture.height : -1;
    float ILayoutElement.flexibleWidth => -1;
    float ILayoutElement.flexibleHeight => -1;
    int ILayoutElement.layoutPriority => 0;

    protected internal override void Collect(UiDrawContext ctx)
    {
        var r = rectTransform.rect;
        var col = DrawColor;
        var tex = Tex;
        if (tex == null)
        {
            if (type == ImageType.Filled)
            {
                var plainUv = new Rect(0, 0, 1, 1);
                ResolveFill(ref r, ref plainUv, out bool radial);
                if (radial) { ctx.AddRadial(r, null, plainUv, col, this); return; }
            }
            ctx.AddRect(r, col, cornerRadius, borderWidth, borderColor, this);
            return;
        }
        var uv = new Rect(0, 0, 1, 1);
        if (sprite != null && tex.width > 0 && tex.height > 0)
            uv = new Rect(sprite.rect.x / tex.width, sprite.rect.y / tex.height, sprite.rect.width / tex.width, sprite.rect.height / tex.height);
        if (preserveAspect && type != ImageType.Sliced) r = FitAspect(r, preferredWidth, preferredHeight);
        if (type == ImageType.Sliced && sprite != null && sprite.border != Vector4.Zero)
        {
            ctx.AddTexture(r, tex, uv, col, sprite.border, this);
            return;
        }
        if (type == ImageType.Filled)
        {
            ResolveFill(ref r, ref uv, out bool radial);
            if (radial) { ctx.AddRadial(r, tex, uv, col, this); return; }
        }
        ctx.AddTexture(r, tex, uv, col, Vector4.Zero, this);
        if (borderWidth > 0) ctx.AddRect(r, Color.clear, cornerRadius, borderWidth, borderColor, this);
    }

    /// <summary>Shrinks the rectangle and uv for a linear fill; radial fills are left to the command's parameters.</summary>
    void ResolveFill(ref Rect r, ref Rect uv, out bool radial)
    {
        float f = Mathf.Clamp01(fillAmount);
        radial = fillMethod == FillMethod.Radial360;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = r.width * f, uw = uv.width * f;
            if (fillOrigin == FillOrigin.Right) { r.x += r.width - w; uv.x += uv.width - uw; }
            r.width = w; uv.width = uw;
        }
        else if (fillMethod == FillMethod.Vertical)
        {
            float h = r.height * f, uh = uv.height * f;
            if (fillOrigin == FillOrigin.Top) { r.y += r.height - h; uv.y += uv.height - uh; }
            r.height = h; uv.height = uh;
        }
    }

    static Rect FitAspect(Rect r, float w, float h)
    {
        if (w <= 0 || h <= 0 || r.width <= 0 || r.height <= 0) return r;
        float aspect = w / h;
        if (r.width / r.height > aspect) { float nw = r.height * aspect; return new Rect(r.x + (r.width - nw) / 2f, r.y, nw, r.height); }
        float nh = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - nh) / 2f, r.width, nh);
    }
}

/// <summary>A texture drawn with an explicit uv rectangle (normalised, origin bottom-left).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;
    public Rect uvRect = new(0, 0, 1, 1);

    protected internal override void Collect(UiDrawContext ctx)
    {
        if (texture == null) ctx.AddRect(rectTransform.rect, DrawColor, 0, 0, Color.clear, this);
        else ctx.AddTexture(rectTransform.rect, texture, uvRect, DrawColor, Vector4.Zero, this);
    }
}

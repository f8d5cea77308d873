/*
 * Draws boxes with adjustable corners by writing size, curve and fill values into shader floats on
 * a sprite renderer's material. Changed settings reach the picture only when ApplyChanges runs:
 * OnEnable, ApplySettings and the factory methods call it, while SetCurve just stores values. The
 * first ApplyChanges that finds a SpriteRenderer keeps it and its material for later calls.
 */
using System.Numerics;
using Platform;

namespace Venzu.Common;

public enum CurveModifier { Free = 0, Uniform = 1, Round = 2 }
public enum FillType { Radial = 0, Simple = 1 }

/// <summary>
/// A sprite whose size, outline thickness, corner curves and fill are shader properties, so one white sprite
/// makes any rounded box. The values go into the renderer's own material (its property block).
/// </summary>
public sealed class ProceduralSprite : Behaviour
{
    public const string DEFAULT_MATERIAL_PATH = "Materials/ProceduralSprite_Default";

    [Serializable]
    public sealed class ProceduralSpriteSettings
    {
        public float sizeX = 1f, sizeY = 1f, thickness = 1f;
        public float tlCurve, trCurve, blCurve, brCurve;
        public float fillAnchor;
        public float fillAmount = 1f;

        /// <summary>
        /// Copies value by value, so the two settings objects stay independent. A field added to
        /// the class must be copied here too, or ApplySettings will drop it.
        /// </summary>
        public void UpdateFrom(ProceduralSpriteSettings newSettings)
        {
            sizeX = newSettings.sizeX; sizeY = newSettings.sizeY; thickness = newSettings.thickness;
            tlCurve = newSettings.tlCurve; trCurve = newSettings.trCurve; blCurve = newSettings.blCurve; brCurve = newSettings.brCurve;
            fillAnchor = newSettings.fillAnchor; fillAmount = newSettings.fillAmount;
        }
    }

    /// <summary>
    /// May be null until SetCurve, ApplySettings or ApplyChanges creates the defaults. After
    /// editing its fields directly, call ApplyChanges to show them.
    /// </summary>
    public ProceduralSpriteSettings? settings;
    /// <summary>Authoring choices of the editor; no code reads them.</summary>
    public CurveModifier curveModifier;
    public FillType fillType;

    SpriteRenderer? attached;
    Material? propertyBlock;
    public SpriteRenderer? AttachedRenderer => attached;
    /// <summary>The material the settings are written into.</summary>
    public Material? PropertyBlock => propertyBlock;

    protected override void OnEnable() => ApplyChanges();

    public static ProceduralSprite InstantiateCurvedSprite(string name, float curve)
    {
        var go = new GameObject(name);
        // Added before ApplyChanges runs, which looks the renderer up and gives up with a warning
        // when there is none.
        go.AddComponent<SpriteRenderer>();
        var sprite = go.AddComponent<ProceduralSprite>();
        sprite.SetCurve(curve);
        sprite.ApplyChanges();
        return sprite;
    }

    public static ProceduralSprite InstantiateCurvedSprite(string name, Transform parent, float curve)
    {
        var sprite = InstantiateCurvedSprite(name, curve);
        sprite.transform.SetParent(parent, false);
        sprite.transform.position = parent.position;
        return sprite;
    }

    public void SetCurve(float curve) => SetCurve(curve, curve, curve, curve);

    /// <summary>
    /// Leaves the material untouched, so a caller changing a visible sprite must call ApplyChanges
    /// afterwards.
    /// </summary>
    public void SetCurve(float curveTL, float curveTR, float curveBL, float curveBR)
    {
        settings ??= new ProceduralSpriteSettings();
        settings.tlCurve = curveTL; settings.trCurve = curveTR; settings.blCurve = curveBL; settings.brCurve = curveBR;
    }

    public void ApplySettings(ProceduralSpriteSettings? newSettings)
    {
        // Null keeps the current look and skips the material writes.
        if (newSettings == null) return;
        settings ??= new ProceduralSpriteSettings();
        settings.UpdateFrom(newSettings);
        ApplyChanges();
    }

    public void ApplyChanges()
    {
        // A failed lookup leaves the field null, so the next call tries again.
        if (attached == null)
        {
            attached = GetComponent<SpriteRenderer>();
            if (attached == null) { Log.Warning($"ProceduralSprite :: no sprite renderer on '{name}'"); return; }
            // The default must be assigned before the material property is read, since that read
            // yields the renderer's own copy. Writing to the shared one would restyle other
            // sprites.
            attached.sharedMaterial = DefaultMaterial();
            propertyBlock = attached.material;
        }
        // A sprite already set on the renderer is kept.
        if (attached.sprite == null)
        {
            var white = new byte[3 * 3 * 4];
            Array.Fill(white, (byte)255);
            var tex = Texture2D.FromPixels("ProceduralSprite", 3, 3, white);
            // Three pixels at 3 pixels per unit give a square one unit wide, with its pivot in the
            // centre.
            attached.sprite = Sprite.Create(tex, new Rect(0, 0, 3, 3), new Vector2(0.5f, 0.5f), 3f);
        }
        settings ??= new ProceduralSpriteSettings();
        var m = propertyBlock ??= attached.material!;
        m.SetFloat("_SizeX", settings.sizeX);
        m.SetFloat("_SizeY", settings.sizeY);
        m.SetFloat("_Thickness", settings.thickness);
        m.SetFloat("_CurveTL", settings.tlCurve);
        m.SetFloat("_CurveTR", settings.trCurve);
        m.SetFloat("_CurveBL", settings.blCurve);
        m.SetFloat("_CurveBR", settings.brCurve);
        m.SetFloat("_FillAnchor", settings.fillAnchor);
        m.SetFloat("_FillAmount", settings.fillAmount);
    }

    /// <summary>The resource folder's procedural-sprite material; made once (on the sprite shader) when the folder has none.</summary>
    static Material DefaultMaterial()
    {
        var m = Resources.Load<Material>(DEFAULT_MATERIAL_PATH);
        if (m != null) return m;
        m = new Material(Shader.SpritesDefault) { name = "ProceduralSprite_Default" };
        // Registered under the path that Load asks for, so later sprites find this material
        // instead of making another.
        Engine.Current.Resources.RegisterAsset(DEFAULT_MATERIAL_PATH, m);
        return m;
    }
}

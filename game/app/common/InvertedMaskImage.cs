using Platform;

namespace Quillo.Mars;

/// <summary>
/// Makes the image on its object draw inside a mask only where the mask does not: its rendering material is a
/// copy of the image's normal one with the stencil test "not equal".
/// </summary>
public sealed class InvertedMaskImage : Behaviour
{
    public const string STENCIL_COMP_PROPERTY = "_StencilComp";
    /// <summary>The stencil comparison "not equal".</summary>
    public const int STENCIL_NOT_EQUAL = 6;

    Material? materialForRendering;

    /// <summary>The image's normal rendering material with the inverted stencil test.</summary>
    public Material MaterialForRendering
    {
        get
        {
            if (materialForRendering == null)
            {
                materialForRendering = new Material(Shader.Find("UI/Default") ?? Shader.SpritesDefault) { name = "UI/Default (Inverted Mask)" };
                materialForRendering.SetInt(STENCIL_COMP_PROPERTY, STENCIL_NOT_EQUAL);
            }
            return materialForRendering;
        }
    }

    public Image? Image => GetComponent<Image>();
}

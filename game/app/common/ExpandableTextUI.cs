using Platform;

namespace Quillo;

/// <summary>Writes one text (and one font size) into every UI label under its object.</summary>
public sealed class ExpandableTextUI : Behaviour
{
    public string textVal = "";
    Label[] labels = Array.Empty<Label>();

    protected override void Awake() => FindLabels();

    void FindLabels() => labels = GetComponentsInChildren<Label>(true);

    public string text
    {
        get => textVal;
        set
        {
            textVal = value ?? "";
            if (labels.Length == 0) FindLabels();
            foreach (var l in labels) if (l != null) l.text = textVal;
        }
    }

    public float fontSize
    {
        set { foreach (var l in labels) if (l != null) l.fontSize = value; }
    }
}

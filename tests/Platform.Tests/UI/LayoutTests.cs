using System.Globalization;
using System.Numerics;
using Platform;

namespace Platform.Tests;

[Collection("engine")]
public class LayoutTests : UITest
{
    /// <summary>Child rectangles as "x,y,w,h" from the parent's top-left (y down), rounded.</summary>
    static string Rects(RectTransform parent)
    {
        var pr = parent.WorldRect;
        return string.Join(" ", parent.children.Select(c =>
        {
            var r = ((RectTransform)c).WorldRect;
            return string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(r.x - pr.x)},{MathF.Round(pr.yMax - r.yMax)},{MathF.Round(r.width)},{MathF.Round(r.height)}");
        }));
    }

    [Theory]
    [InlineData("vertical: padding, spacing, width expanded", "10,10,380,50 10,65,380,60")]
    [InlineData("horizontal: centred, sizes kept", "120,130,100,40 230,110,50,80")]
    [InlineData("horizontal: flexible share after preferred", "0,0,250,300 250,0,150,300 184,134,33,33")]
    [InlineData("horizontal: reversed, bottom-right", "390,220,10,80 290,260,100,40")]
    [InlineData("grid: three columns", "5,5,100,50 115,5,100,50 225,5,100,50 5,65,100,50 115,65,100,50")]
    [InlineData("grid: flexible columns, upper right", "300,0,100,50 190,0,100,50 80,0,100,50 300,50,100,50")]
    public void Groups_place_children(string setup, string expected)
    {
        var parent = UI.Empty("Group", Root).At(0, 0, 0, 0, 400, 300);
        RectTransform Child(float w, float h) => UI.Image("C" + parent.childCount, parent, Color.gray).Size(w, h).rectTransform;
        switch (setup.Split(':')[0])
        {
            case "vertical":
            {
                var g = parent.gameObject.AddComponent<VerticalLayoutGroup>();
                g.padding = new RectOffset(10, 10, 10, 10); g.spacing = 5;
                g.childControlHeight = false; g.childForceExpandHeight = false;
                Child(100, 50); Child(100, 60);
                break;
            }
            case "horizontal" when setup.Contains("centred"):
            {
                var g = parent.gameObject.AddComponent<HorizontalLayoutGroup>();
                g.spacing = 10; g.childAlignment = Alignment.MiddleCenter;
                g.childControlWidth = g.childControlHeight = g.childForceExpandWidth = g.childForceExpandHeight = false;
                Child(100, 40); Child(50, 80);
                break;
            }
            case "horizontal" when setup.Contains("flexible share"):
            {
                parent.gameObject.AddComponent<HorizontalLayoutGroup>();
                var a = Child(10, 10); Child(10, 10);
                a.gameObject.AddComponent<LayoutElement>().preferredWidth = 100;
                var ignored = Child(33, 33); // out of layout: stays where it was put
                ignored.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
                break;
            }
            case "horizontal":
            {
                var g = parent.gameObject.AddComponent<HorizontalLayoutGroup>();
                g.reverseArrangement = true; g.childAlignment = Alignment.BottomRight;
                g.padding = new RectOffset(0, 0, 0, 0);
                g.childControlWidth = g.childControlHeight = g.childForceExpandWidth = g.childForceExpandHeight = false;
                Child(10, 80); Child(100, 40);
                break;
            }
            case "grid" when setup.Contains("three"):
            {
                var g = parent.gameObject.AddComponent<GridLayoutGroup>();
                g.cellSize = new Vector2(100, 50); g.spacing = new Vector2(10, 10);
                g.constraint = GridConstraint.FixedColumnCount; g.constraintCount = 3;
                g.padding = new RectOffset(5, 0, 5, 0);
                for (int i = 0; i < 5; i++) Child(1, 1);
                break;
            }
            case "grid":
            {
                var g = parent.gameObject.AddComponent<GridLayoutGroup>();
                g.cellSize = new Vector2(100, 50); g.spacing = new Vector2(10, 0);
                g.startCorner = GridCorner.UpperRight; g.childAlignment = Alignment.TopRight;
                for (int i = 0; i < 4; i++) Child(1, 1);
                break;
            }
        }
        H.RunFrames(1);
        var actual = Rects(parent);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Fitter_sizes_to_label_text_and_to_a_group_of_labels()
    {
        var label = UI.Label("Title", Root, "Hello", 20);
        var fit = label.gameObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = fit.verticalFit = FitMode.PreferredSize;
        H.RunFrames(1);
        Assert.Equal(new Vector2(55, 24), label.rectTransform.rect.size); // 5 x 0.55 em, 1.2 em line

        var column = UI.Empty("Column", Root).At(0, 1, 0, 0, 200, 10);
        var g = column.gameObject.AddComponent<VerticalLayoutGroup>();
        g.padding = new RectOffset(0, 0, 4, 4); g.spacing = 2;
        g.childForceExpandHeight = false;
        column.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        UI.Label("A", column, "one", 20);
        UI.Label("B", column, "two<br>lines", 20);
        H.RunFrames(1);
        Assert.Equal(4 + 24 + 2 + 48 + 4, column.rect.height, 2);
        Assert.Equal("0,4,200,24 0,30,200,48", Rects(column));

        label.text = "Hello there";
        H.RunFrames(1);
        Assert.Equal(10 * 0.55f * 20 + 0.3f * 20, label.rectTransform.rect.width, 1); // a space is 0.3 em
    }
}

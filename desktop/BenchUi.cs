using System.Numerics;
using Platform;

namespace Desktop;

static partial class BenchScene
{
    static readonly string[] Greetings =
    [
        "Explore the red planet: rovers, landers and orbiters.",
        "Udforsk den røde planet – Ærø, Øresund, Århus.",
        "Utforsk den røde planeten – blåbær og ærfugl.",
        "Utforska den röda planeten – åka, ärlig, öppen.",
        "Исследуй красную планету: марсоход и орбитальный аппарат.",
        "探索红色星球：火星车、着陆器和轨道飞行器。",
        "赤い惑星を探検しよう：ローバー、着陸機、周回機。",
        "붉은 행성을 탐험해 보세요: 탐사차, 착륙선, 궤도선.",
    ];

    /// <summary>200 UI elements and about 2,000 glyphs: a header, a masked text panel in eight languages and a grid of cards.</summary>
    static partial void BuildUiImpl(Engine engine)
    {
        var canvas = UI.Canvas("BenchCanvas");
        int elements = 1;

        var header = UI.Image("Header", canvas, new Platform.Color(0.08f, 0.1f, 0.18f, 0.85f)).At(0.5f, 1, 0, -16, 1248, 64);
        header.cornerRadius = 20; header.borderWidth = 3; header.borderColor = new Platform.Color(0.95f, 0.55f, 0.25f);
        var title = UI.Label("Title", header, "<b>Quillo Mars</b> · rendering bench · <color=#FFB347>10,000 triangles</color>", 30, Platform.Color.white);
        title.rectTransform.Stretch(24, 0, 24, 0);
        title.alignment = Alignment.MiddleLeft;
        elements += 2;

        var panel = UI.Image("LanguagePanel", canvas, new Platform.Color(0.05f, 0.06f, 0.1f, 0.78f)).At(0, 1, 16, -96, 520, 336);
        panel.cornerRadius = 16; panel.borderWidth = 2; panel.borderColor = new Platform.Color(0.5f, 0.8f, 1f, 0.9f);
        panel.gameObject.AddComponent<Mask>();
        elements++;
        for (int i = 0; i < Greetings.Length; i++)
        {
            var l = UI.Label("Greeting" + i, panel, Greetings[i], 17, new Platform.Color(0.92f, 0.94f, 1f), Alignment.MiddleLeft);
            l.At(0, 1, 14, -8 - i * 40, 492, 40);
            elements++;
        }
        var ring = UI.Image("Progress", canvas, new Platform.Color(0.3f, 0.85f, 0.5f)).At(0, 0, 24, 24, 90, 90);
        ring.type = ImageType.Filled; ring.fillMethod = FillMethod.Radial360; ring.fillAmount = 0.7f;
        ring.gameObject.AddComponent<FillSpinner>();
        elements++;

        // The grid: card, label and a fill bar per cell until 200 elements in all.
        int cols = 6;
        // 62 cards of three elements fill the grid to the right of the text panel.
        int cells = (200 - elements) / 3;
        for (int i = 0; i < cells; i++)
        {
            int cx = i % cols, cy = i / cols;
            var card = UI.Image("Card" + i, canvas, new Platform.Color(0.12f + 0.05f * (i % 3), 0.14f, 0.24f, 0.82f)).At(1, 1, -16 - (cols - 1 - cx) * 118, -96 - cy * 57, 112, 52);
            card.cornerRadius = 12; card.borderWidth = 2; card.borderColor = new Platform.Color(0.45f, 0.6f, 0.95f, 0.9f);
            var l = UI.Label("CardLabel" + i, card, $"Sol {i + 1:D3} · {(i % 2 == 0 ? "Марс" : "Mars")}\n{-40 - (i * 7) % 50} °C · {(i * 13) % 90 + 5} Pa", 13, Platform.Color.white, Alignment.TopCenter);
            l.rectTransform.Stretch(4, 12, 4, 3);
            var bar = UI.Image("CardBar" + i, card, new Platform.Color(0.95f, 0.55f, 0.25f)).At(0, 0, 10, 8, 92 * (0.2f + 0.8f * ((i * 37) % 100) / 100f), 6);
            bar.cornerRadius = 3;
            elements += 3;
        }
        while (elements < 200)
        {
            UI.Image("Dot" + elements, canvas, new Platform.Color(1, 1, 1, 0.5f)).At(0, 0, 130 + (elements % 10) * 14, 30, 10, 10).cornerRadius = 5;
            elements++;
        }
    }

    sealed class FillSpinner : Behaviour
    {
        protected internal override void Update()
        {
            var img = GetComponent<Image>()!;
            img.fillAmount = (float)(Time.time * 0.25 % 1.0);
        }
    }
}

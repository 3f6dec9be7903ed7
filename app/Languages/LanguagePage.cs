using DQ.MZ.App.Showcase;
using DQ.MZ.Scenes.Ui;
using DQ_Tool.Translate;
using DQ_Tool.UI;
using Nexo;
using Nexo.Platform;
using Nexo.Rendering;
using Nexo.UI;

namespace DQ.MZ.App.Languages;

/// <summary>
/// A page with a cell for each of the twelve languages: its own name, a short text ("OK") and a
/// long one (the drag-threshold help of the settings screen), each written through that language's
/// text set, so its bundled font and best-fit sizes are the ones in use.
/// </summary>
internal static class LanguagePage
{
    public const string ShortKey = "OK";
    public const string LongKey = "Setting_DragHelp";
    private const string HeaderKey = "DialogTitle_Language";

    public static void Build(World world)
    {
        using IDisposable batch = world.BuildBatch();
        BuildCamera();

        TranslationData data = TranslationLoader.Load(AppServices.Current.AssetsPath + "/Translations", TranslateLanguage.English);

        Node canvasNode = Node.CreateUI("Language Canvas");
        var canvas = canvasNode.Add<Canvas>();
        canvas.ReferenceResolution = new Vec2(ShowcaseLayout.ReferenceWidth, ShowcaseLayout.ReferenceHeight);
        canvas.ScaleMode = CanvasScaleMode.Expand;
        Node root = Node.CreateUI("Root", canvasNode);
        root.Rect!.SetAnchors(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f));
        root.Rect.SizeDelta = new Vec2(ShowcaseLayout.ReferenceWidth, ShowcaseLayout.ReferenceHeight);

        var log = canvasNode.Add<LanguageLabelLog>();

        Label header = TextLabel(NeonKit.Place(root, "Header", LanguagePageLayout.Header));
        ApplyOrReport(data, HeaderKey, TranslateLanguage.English, header);
        header.Color = ShowcasePalette.Accent;

        TranslateLanguage[] languages = Enum.GetValues<TranslateLanguage>();
        for (int i = 0; i < languages.Length; i++)
        {
            TranslateLanguage language = languages[i];
            RefRect cellRect = LanguagePageLayout.Cell(i);
            Node cell = NeonKit.Panel(root, language.ToString(), cellRect, frame: i % 2 == 0 ? NeonPalette.PanelFrame : NeonPalette.Purple).Node;

            Label name = TextLabel(NeonKit.Place(cell, "Name", LanguagePageLayout.Name));
            TextSet nameSet = LookOf(data, language).Clone();
            nameSet.Text = data.NativeNames.TryGetValue(language, out string? native) ? native : language.ToString();
            nameSet.SetText(name, useNewLine: false);
            // The name is a caption over the samples: smaller, left-aligned and dimmer, in the language's own font.
            name.BestFit = true;
            name.MinFontSize = 18;
            name.MaxFontSize = 32;
            name.FontSize = 32;
            name.Alignment = TextAlign.Left;
            name.Color = ShowcasePalette.TextDim;

            Label shortLabel = TextLabel(NeonKit.Place(cell, "Short", LanguagePageLayout.Short));
            ApplyOrReport(data, ShortKey, language, shortLabel);
            log.Add(language.ToString(), "short", shortLabel);

            Label longLabel = TextLabel(NeonKit.Place(cell, "Long", LanguagePageLayout.Long));
            ApplyOrReport(data, LongKey, language, longLabel);
            log.Add(language.ToString(), "long", longLabel);
        }
    }

    private static void BuildCamera()
    {
        var node = new Node("Main Camera") { Tag = Camera.MainTag };
        node.Transform.LocalPosition = new Vec3(0f, 0f, -10f);
        var camera = node.Add<Camera>();
        camera.OrthographicSize = ShowcaseLayout.CameraSize;
        camera.BackgroundColor = ShowcasePalette.Background;
    }

    private static Label TextLabel(Node node)
    {
        var label = node.Add<Label>();
        label.HitTarget = false;
        return label;
    }

    /// <summary>Writes the key's text in <paramref name="language"/> into the label the way a game screen does.</summary>
    private static void ApplyOrReport(TranslationData data, string key, TranslateLanguage language, Label label)
    {
        TranslateTextInfo? info = data.Find(key)?.GetTextInfo(language, TranslateLanguage.English);
        if (info?.TextSet == null)
        {
            Log.Warning("Language page: no " + language + " text for \"" + key + "\".");
            return;
        }
        if (info.Language != language) Log.Warning("Language page: \"" + key + "\" has no " + language + " text; the " + info.Language + " one is shown.");
        TextSet set = info.TextSet;
        if (info.UseDefaultTextSet)
        {
            // The entry only gives the words; the look is the language's default one.
            set = LookOf(data, language).Clone();
            set.Text = info.TextSet.Text;
        }
        set.SetText(label);
    }

    private static TextSet LookOf(TranslationData data, TranslateLanguage language) =>
        data.DefaultTextSet.GetTextInfo(language, TranslateLanguage.English)?.TextSet ?? new TextSet();
}

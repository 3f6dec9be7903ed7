using Nexo;
using Nexo.UI;

namespace DQ.MZ.App.Showcase;

/// <summary>
/// Builds the showcase's canvas: the language panel (one line in each of the twelve languages),
/// the controls panel (button, bloom toggle, intensity slider, drop-down, text field) and a
/// scrolling grid of stage buttons. Every control is wired to <see cref="ShowcaseController"/>.
/// </summary>
internal sealed class ShowcaseUiBuilder
{
    private readonly UiKit _kit;

    public ShowcaseUiBuilder(ShowcaseArt art) => _kit = new UiKit(art);

    public Node Build(ShowcaseController controller)
    {
        Node canvasNode = Node.CreateUI("Canvas");
        var canvas = canvasNode.Add<Canvas>();
        canvas.ReferenceResolution = new Vec2(ShowcaseLayout.ReferenceWidth, ShowcaseLayout.ReferenceHeight);
        canvas.ScaleMode = CanvasScaleMode.Expand;

        // A full-canvas root placed from the reference area's top-left corner.
        Node root = Node.CreateUI("Root", canvasNode);
        RectTransform rootRect = root.Rect!;
        rootRect.SetAnchors(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f));
        rootRect.SizeDelta = new Vec2(ShowcaseLayout.ReferenceWidth, ShowcaseLayout.ReferenceHeight);

        BuildLanguages(root);
        BuildControls(root, controller);
        BuildStages(root, controller);
        return canvasNode;
    }

    private void BuildLanguages(Node root)
    {
        RefRect panelRect = ShowcaseLayout.LanguagePanel;
        Node panel = _kit.Panel(root, "Languages", panelRect, ShowcasePalette.PanelFrame);
        Node header = UiKit.Place(panel, "Header", 40, 16, panelRect.W - 80, 50);
        UiKit.Text(header, ShowcaseTexts.LanguagesHeader, 34, ShowcasePalette.Accent, TextAlign.Left, style: FontStyle.Bold);

        for (int i = 0; i < ShowcaseTexts.Languages.Count; i++)
        {
            LanguageSample sample = ShowcaseTexts.Languages[i];
            Node name = UiKit.Place(panel, "Name " + i, ShowcaseLayout.LanguageName(i), panelRect);
            Label nameLabel = UiKit.Text(name, sample.Name, 25, ShowcasePalette.TextDim, TextAlign.Left, sample.Family);
            nameLabel.BestFit = true;
            nameLabel.MinFontSize = 16;
            nameLabel.MaxFontSize = 25;

            Node line = UiKit.Place(panel, "Line " + i, ShowcaseLayout.LanguageLine(i), panelRect);
            Label lineLabel = UiKit.Text(line, sample.Line, 30, ShowcasePalette.Text, TextAlign.Left, sample.Family);
            lineLabel.BestFit = true;
            lineLabel.MinFontSize = 18;
            lineLabel.MaxFontSize = 30;
            lineLabel.HorizontalOverflow = HorizontalOverflow.Wrap;
        }
    }

    private void BuildControls(Node root, ShowcaseController controller)
    {
        RefRect panelRect = ShowcaseLayout.ControlsPanel;
        Node panel = _kit.Panel(root, "Controls", panelRect, ShowcasePalette.PanelFrame);
        Node header = UiKit.Place(panel, "Header", 35, 12, panelRect.W - 70, 46);
        UiKit.Text(header, ShowcaseTexts.ControlsHeader, 32, ShowcasePalette.Accent, style: FontStyle.Bold);

        // Launch button: a bright pill with its caption.
        Node buttonNode = UiKit.Place(panel, "Launch", ShowcaseLayout.Button, panelRect);
        Image buttonFill = _kit.Sliced(buttonNode, _kit.Art.RoundedFill, new Rgba(0.1f, 0.55f, 0.95f, 1f));
        _kit.FrameOf(buttonNode, new Rgba(0.6f, 0.95f, 1f, 1f));
        UiKit.Text(UiKit.Fill(buttonNode, "Caption"), ShowcaseTexts.Launch, 40, Rgba.White, TextAlign.Center, style: FontStyle.Bold);
        var button = buttonNode.Add<Button>();
        button.TargetGraphic = buttonFill;
        button.Colors = UiKit.Tints;
        button.OnClick.AddListener(controller.Launch);

        Node countNode = UiKit.Place(panel, "Launch Count", ShowcaseLayout.LaunchCount, panelRect);
        controller.LaunchCountLabel = UiKit.Text(countNode, string.Format(ShowcaseTexts.LaunchCount, 0), 28, ShowcasePalette.TextDim, TextAlign.Center);

        BuildToggle(panel, panelRect, controller);
        BuildSlider(panel, panelRect, controller);
        BuildDropdown(panel, panelRect, controller);
        BuildInputField(panel, panelRect, controller);
    }

    private void BuildToggle(Node panel, RefRect panelRect, ShowcaseController controller)
    {
        Node toggleNode = UiKit.Place(panel, "Bloom Toggle", ShowcaseLayout.Toggle, panelRect);
        float box = ShowcaseLayout.Toggle.H;
        Node boxNode = UiKit.Place(toggleNode, "Box", 0, 0, box, box);
        Image boxFill = _kit.Sliced(boxNode, _kit.Art.RoundedFill, ShowcasePalette.ControlFill);
        _kit.FrameOf(boxNode, ShowcasePalette.Accent);
        Node checkNode = UiKit.Fill(boxNode, "Check", 8f);
        var check = checkNode.Add<Image>();
        check.Sprite = _kit.Art.Check;
        check.Color = ShowcasePalette.Green;
        check.HitTarget = false;
        Node labelNode = UiKit.Place(toggleNode, "Label", box + 22, 0, ShowcaseLayout.Toggle.W - box - 22, box);
        UiKit.Text(labelNode, ShowcaseTexts.Bloom, 32, ShowcasePalette.Text);
        // The whole row catches the pointer, not only the box.
        var rowHit = toggleNode.Add<Image>();
        rowHit.Color = Rgba.Clear;

        var toggle = toggleNode.Add<Toggle>();
        toggle.TargetGraphic = boxFill;
        toggle.Colors = UiKit.Tints;
        toggle.Checkmark = check;
        toggle.IsOn = true;
        toggle.OnValueChanged.AddListener(controller.SetBloom);
    }

    private void BuildSlider(Node panel, RefRect panelRect, ShowcaseController controller)
    {
        Node labelNode = UiKit.Place(panel, "Glow Label", ShowcaseLayout.SliderLabel, panelRect);
        UiKit.Text(labelNode, ShowcaseTexts.GlowIntensity, 28, ShowcasePalette.Text);
        Node valueNode = UiKit.Place(panel, "Glow Value", ShowcaseLayout.SliderValue, panelRect);
        controller.IntensityLabel = UiKit.Text(valueNode, "", 28, ShowcasePalette.Accent, TextAlign.Right);

        RefRect r = ShowcaseLayout.Slider;
        Node sliderNode = UiKit.Place(panel, "Glow Slider", r, panelRect);
        var hit = sliderNode.Add<Image>();
        hit.Color = Rgba.Clear;

        // Track, fill and handle; the handle's parent is the track the value is read along.
        float trackH = 16f, handle = r.H;
        Node track = UiKit.Place(sliderNode, "Track", handle * 0.5f, (r.H - trackH) * 0.5f, r.W - handle, trackH);
        _kit.Sliced(track, _kit.Art.RoundedFill, new Rgba(0.12f, 0.2f, 0.42f, 1f)).HitTarget = false;
        Node fillNode = UiKit.Fill(track, "Fill");
        Image fill = _kit.Sliced(fillNode, _kit.Art.RoundedFill, ShowcasePalette.Accent);
        fill.HitTarget = false;
        Node handleArea = UiKit.Fill(track, "Handle Area");
        Node handleNode = Node.CreateUI("Handle", handleArea);
        RectTransform hr = handleNode.Rect!;
        hr.SizeDelta = new Vec2(handle, handle);
        var knob = handleNode.Add<Image>();
        knob.Sprite = _kit.Art.Knob;
        knob.Color = Rgba.White;

        var slider = sliderNode.Add<Slider>();
        slider.TargetGraphic = knob;
        slider.Colors = UiKit.Tints;
        slider.FillRect = fillNode.Rect;
        slider.HandleRect = hr;
        slider.MinValue = 0f;
        slider.MaxValue = 3f;
        slider.Value = ShowcaseController.DefaultIntensity;
        slider.OnValueChanged.AddListener(controller.SetIntensity);
        controller.IntensitySlider = slider;
    }

    private void BuildDropdown(Node panel, RefRect panelRect, ShowcaseController controller)
    {
        Node node = UiKit.Place(panel, "Ball Colour", ShowcaseLayout.Dropdown, panelRect);
        Image fill = _kit.Sliced(node, _kit.Art.RoundedFill, ShowcasePalette.ControlFill);
        _kit.FrameOf(node, ShowcasePalette.PanelFrame);
        Node captionNode = UiKit.Place(node, "Caption", 28, 0, ShowcaseLayout.Dropdown.W - 90, ShowcaseLayout.Dropdown.H);
        Label caption = UiKit.Text(captionNode, "", 30, ShowcasePalette.Text);
        Node arrowNode = UiKit.Place(node, "Arrow", ShowcaseLayout.Dropdown.W - 62, (ShowcaseLayout.Dropdown.H - 34) * 0.5f, 34, 34);
        var arrow = arrowNode.Add<Image>();
        arrow.Sprite = _kit.Art.Caret;
        arrow.Color = ShowcasePalette.Accent;
        arrow.HitTarget = false;

        var dropdown = node.Add<Dropdown>();
        dropdown.TargetGraphic = fill;
        dropdown.Colors = UiKit.Tints;
        dropdown.CaptionLabel = caption;
        dropdown.ListColor = new Rgba(0.03f, 0.06f, 0.16f, 0.97f);
        dropdown.ItemColor = new Rgba(0.07f, 0.12f, 0.28f, 1f);
        dropdown.SelectedItemColor = new Rgba(0.12f, 0.42f, 0.7f, 1f);
        dropdown.ItemTextColor = ShowcasePalette.Text;
        dropdown.ItemHeight = 64f;
        dropdown.AddOptions(ShowcaseTexts.BallColours);
        dropdown.OnValueChanged.AddListener(controller.SetBallColour);
    }

    private void BuildInputField(Node panel, RefRect panelRect, ShowcaseController controller)
    {
        Node node = UiKit.Place(panel, "Name Field", ShowcaseLayout.InputField, panelRect);
        Image fill = _kit.Sliced(node, _kit.Art.RoundedFill, new Rgba(0.02f, 0.04f, 0.1f, 1f));
        _kit.FrameOf(node, ShowcasePalette.Purple);
        Node textNode = UiKit.Place(node, "Text", 26, 0, ShowcaseLayout.InputField.W - 52, ShowcaseLayout.InputField.H);
        Label text = UiKit.Text(textNode, "", 30, ShowcasePalette.Text);
        text.HorizontalOverflow = HorizontalOverflow.Overflow;
        Node placeholderNode = UiKit.Place(node, "Placeholder", 26, 0, ShowcaseLayout.InputField.W - 52, ShowcaseLayout.InputField.H);
        Label placeholder = UiKit.Text(placeholderNode, ShowcaseTexts.NamePlaceholder, 30, new Rgba(0.5f, 0.56f, 0.75f, 0.8f), style: FontStyle.Italic);
        node.Add<RectMask>();

        var field = node.Add<InputField>();
        field.TargetGraphic = fill;
        field.Colors = UiKit.Tints;
        field.TextLabel = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = 24;
        field.OnEndEdit.AddListener(controller.Greet);
    }

    private void BuildStages(Node root, ShowcaseController controller)
    {
        RefRect panelRect = ShowcaseLayout.StagesPanel;
        Node panel = _kit.Panel(root, "Stages", panelRect, ShowcasePalette.Purple);
        Node header = UiKit.Place(panel, "Header", 35, 12, panelRect.W - 70, 46);
        UiKit.Text(header, ShowcaseTexts.StagesHeader, 32, ShowcasePalette.Purple, style: FontStyle.Bold);

        RefRect sr = ShowcaseLayout.StagesScroll;
        Node scrollNode = UiKit.Place(panel, "Scroll", sr, panelRect);
        var scrollHit = scrollNode.Add<Image>();
        scrollHit.Color = new Rgba(0.02f, 0.03f, 0.09f, 0.55f);
        scrollNode.Add<RectMask>();

        const int columns = 3;
        float cellW = 128f, cellH = 104f, gap = 14f;
        int rows = (ShowcaseLayout.StageCount + columns - 1) / columns;
        float contentH = rows * cellH + (rows - 1) * gap + 28f;
        Node content = UiKit.Place(scrollNode, "Content", 0, 0, sr.W, contentH);
        var grid = content.Add<GridLayout>();
        grid.CellSize = new Vec2(cellW, cellH);
        grid.Spacing = new Vec2(gap, gap);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.Padding = new Padding(14f, 14f, 14f, 14f);
        grid.ChildAlignment = TextAlign.Top;

        Rgba[] colours = [ShowcasePalette.Red, ShowcasePalette.Yellow, ShowcasePalette.Green, ShowcasePalette.Blue, ShowcasePalette.Purple, ShowcasePalette.White];
        for (int i = 0; i < ShowcaseLayout.StageCount; i++)
        {
            int stage = i + 1;
            Rgba c = colours[i / 5 % colours.Length];
            Node cell = Node.CreateUI("Stage " + stage, content);
            Image cellFill = _kit.Sliced(cell, _kit.Art.RoundedFill, new Rgba(c.r * 0.22f, c.g * 0.22f, c.b * 0.3f, 1f));
            _kit.FrameOf(cell, c);
            UiKit.Text(UiKit.Fill(cell, "Number"), stage.ToString(System.Globalization.CultureInfo.InvariantCulture), 40, Rgba.White, TextAlign.Center, style: FontStyle.Bold);
            var b = cell.Add<Button>();
            b.TargetGraphic = cellFill;
            b.Colors = UiKit.Tints;
            b.OnClick.AddListener(() => controller.PickStage(stage));
        }

        var scroll = scrollNode.Add<ScrollView>();
        scroll.Content = content.Rect;
        scroll.Viewport = scrollNode.Rect;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.ScrollSensitivity = 60f;

        Node pickedNode = UiKit.Place(panel, "Picked", ShowcaseLayout.StagePicked, panelRect);
        controller.StageLabel = UiKit.Text(pickedNode, ShowcaseTexts.StageHint, 28, ShowcasePalette.TextDim, TextAlign.Center);
    }
}

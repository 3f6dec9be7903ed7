/*
 * Creates the showcase's widgets in code and ties them to a ShowcaseController in both directions.
 * Build makes the canvas and a reference area, then has one method per panel fill that area.
 * Widget events are wired to controller methods, while the labels, slider, toast, page and focus
 * navigator the controller works with are stored in its properties on the way. Those properties
 * are therefore complete only once Build has returned. Panel rectangles come from ShowcaseLayout
 * in reference-canvas units, and most children are shifted into their panel's own coordinates with
 * RelativeTo.
 */
using DQ.MZ.Scenes.Ui;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.App.Showcase;

/// <summary>
/// Builds the showcase's canvas from the widget kit: the language panel (one line in each of the
/// twelve languages), the controls panel (button, bloom switch, intensity slider, drop-down, text
/// field), a scrolling grid of stage buttons, and the kit page (every icon and widget, with the
/// keyboard focus ring) behind the button at the top right.
/// </summary>
internal sealed class ShowcaseUiBuilder
{
    /// <summary>
    /// One button per entry on the kit page, where the caption doubles as the node name. The width
    /// formula there is written for exactly five entries.
    /// </summary>
    private static readonly (string Caption, NeonTone Tone, NeonIcon Icon)[] Tones =
    [
        ("OK", NeonTone.Primary, NeonIcon.Check),
        ("Back", NeonTone.Secondary, NeonIcon.Back),
        ("Launch", NeonTone.Launch, NeonIcon.Play),
        ("Delete", NeonTone.Danger, NeonIcon.Trash),
        ("Clear", NeonTone.Success, NeonIcon.Trophy),
    ];

    /// <summary>
    /// Returns the canvas node, not the reference area below it, so the caller holds the whole UI
    /// including the focus navigator.
    /// </summary>
    public Node Build(ShowcaseController controller)
    {
        Canvas canvas = NeonKit.CreateCanvas("Canvas");
        Node root = NeonKit.ReferenceArea(canvas.Node);

        BuildLanguages(root);
        BuildControls(root, controller);
        BuildStages(root, controller);
        Node kit = BuildKitPage(root, controller);

        Button open = NeonKit.IconButton(root, "Kit Button", ShowcaseLayout.KitButton, NeonIcon.Menu);
        // The page is only switched on and off, never rebuilt, so its sliders and switches keep
        // their state between openings.
        open.OnClick.AddListener(() => kit.Active = true);

        var focus = canvas.Node.Add<FocusNavigator>();
        // The kit page is the "dialog": while it is open the focus stays inside it.
        focus.Scope = () => kit.ActiveInHierarchy ? kit : root;
        // Scope is a delegate rather than a fixed node, so the answer follows the page as it opens
        // and closes without anyone having to update the navigator.
        controller.Focus = focus;
        return canvas.Node;
    }

    private static void BuildLanguages(Node root)
    {
        RefRect panelRect = ShowcaseLayout.LanguagePanel;
        Node panel = NeonKit.Panel(root, "Languages", panelRect).Node;
        NeonKit.Text(panel, "Header", new RefRect(40, 16, panelRect.W - 80, 50), ShowcaseTexts.LanguagesHeader, 34, NeonPalette.Accent, style: FontStyle.Bold);

        for (int i = 0; i < ShowcaseTexts.Languages.Count; i++)
        {
            LanguageSample sample = ShowcaseTexts.Languages[i];
            Label nameLabel = NeonKit.Text(panel, "Name " + i, ShowcaseLayout.LanguageName(i).RelativeTo(panelRect), sample.Name, 25, NeonPalette.TextDim);
            // Name and line both use the sample's own family, because no single family in the list
            // is used for all the scripts.
            nameLabel.Font = sample.Family;
            nameLabel.MinFontSize = 16;
            // The lines differ a lot in length between languages, so this label may wrap and may
            // shrink from 30 down to 18.
            Label lineLabel = NeonKit.Text(panel, "Line " + i, ShowcaseLayout.LanguageLine(i).RelativeTo(panelRect), sample.Line, 30);
            lineLabel.Font = sample.Family;
            lineLabel.MinFontSize = 18;
            lineLabel.HorizontalOverflow = HorizontalOverflow.Wrap;
        }
    }

    private static void BuildControls(Node root, ShowcaseController controller)
    {
        RefRect panelRect = ShowcaseLayout.ControlsPanel;
        Node panel = NeonKit.Panel(root, "Controls", panelRect).Node;
        NeonKit.Text(panel, "Header", new RefRect(35, 12, panelRect.W - 70, 46), ShowcaseTexts.ControlsHeader, 32, NeonPalette.Accent, style: FontStyle.Bold);

        Button launch = NeonKit.Button(panel, "Launch", ShowcaseLayout.Button.RelativeTo(panelRect), ShowcaseTexts.Launch, NeonIcon.Play, NeonTone.Primary, controller.Launch);
        // Depends on NeonKit.Button naming its label node "Caption". The ! operators only silence
        // the compiler, so a renamed child would end in a null reference here.
        launch.Node.FindChild("Caption")!.Get<Label>()!.FontSize = 40;
        controller.LaunchCountLabel = NeonKit.Text(panel, "Launch Count", ShowcaseLayout.LaunchCount.RelativeTo(panelRect),
            string.Format(System.Globalization.CultureInfo.InvariantCulture, ShowcaseTexts.LaunchCount, 0), 28, NeonPalette.TextDim, TextAlign.Center);

        NeonToggle bloom = NeonKit.Toggle(panel, "Bloom Toggle", ShowcaseLayout.Toggle.RelativeTo(panelRect), ShowcaseTexts.Bloom, isOn: true);
        // The switch is already on when the listener is added, so SetBloom hears only later
        // changes and the starting state must agree with bloom being on.
        bloom.Toggle.OnValueChanged.AddListener(controller.SetBloom);

        // The range is 0 to 3, and DefaultIntensity must lie within it. As with the switch, the
        // starting value is set before SetIntensity is attached.
        NeonSlider glow = NeonKit.Slider(panel, "Glow", ShowcaseLayout.SliderRow.RelativeTo(panelRect), ShowcaseTexts.GlowIntensity, 0f, 3f,
            ShowcaseController.DefaultIntensity, valueFormat: null);
        glow.Slider.OnValueChanged.AddListener(controller.SetIntensity);
        controller.IntensitySlider = glow.Slider;
        controller.IntensityLabel = glow.Value;

        BuildDropdown(panel, panelRect, controller);
        BuildInputField(panel, panelRect, controller);
    }

    /// <summary>
    /// Assembles the drop-down by hand: fill, frame, caption and arrow come first, because the
    /// Dropdown component is then pointed at the fill and the caption.
    /// </summary>
    private static void BuildDropdown(Node panel, RefRect panelRect, ShowcaseController controller)
    {
        RefRect d = ShowcaseLayout.Dropdown;
        Node node = NeonKit.Place(panel, "Ball Colour", d.RelativeTo(panelRect));
        Image fill = NeonKit.RoundedFill(node, NeonPalette.ControlFill);
        NeonKit.FrameOf(node, NeonPalette.PanelFrame);
        // Starts empty, as the Dropdown owns this text through CaptionLabel. It ends at d.W - 72,
        // two units before the arrow begins at d.W - 70.
        Label caption = NeonKit.Text(node, "Caption", new RefRect(28, 0, d.W - 100, d.H), "", 30);
        // Half of the spare height centres the 44-unit icon: a control 84 high would leave 20
        // above and below. The rotation is a clockwise quarter turn, so the forward arrow points
        // down.
        NeonKit.Icon(node, "Arrow", new RefRect(d.W - 70, (d.H - 44) * 0.5f, 44, 44), NeonIcon.Forward, NeonPalette.Accent).Node.Transform.LocalRotation =
            System.Numerics.Quaternion.CreateFromAxisAngle(Vec3.UnitZ, -MathF.PI / 2f);

        var dropdown = node.Add<Dropdown>();
        dropdown.TargetGraphic = fill;
        dropdown.Colors = NeonKit.Tints;
        dropdown.CaptionLabel = caption;
        dropdown.ListColor = new Rgba(0.03f, 0.06f, 0.16f, 0.97f);
        dropdown.ItemColor = new Rgba(0.07f, 0.12f, 0.28f, 1f);
        dropdown.SelectedItemColor = new Rgba(0.12f, 0.42f, 0.7f, 1f);
        dropdown.ItemTextColor = NeonPalette.Text;
        dropdown.ItemHeight = 64f;
        dropdown.AddOptions(ShowcaseTexts.BallColours);
        // Attached after the options are added, so filling the list cannot reach the controller as
        // a choice.
        dropdown.OnValueChanged.AddListener(controller.SetBallColour);
    }

    private static void BuildInputField(Node panel, RefRect panelRect, ShowcaseController controller)
    {
        RefRect f = ShowcaseLayout.InputField;
        Node node = NeonKit.Place(panel, "Name Field", f.RelativeTo(panelRect));
        Image fill = NeonKit.RoundedFill(node, new Rgba(0.02f, 0.04f, 0.1f, 1f));
        NeonKit.FrameOf(node, NeonPalette.Purple);
        Label text = NeonKit.Text(node, "Text", new RefRect(26, 0, f.W - 52, f.H), "", 30);
        // Typed text keeps its size of 30 and runs on past the label instead of shrinking or
        // wrapping; the RectMask added below cuts it off at the field's edge.
        text.BestFit = false;
        text.HorizontalOverflow = HorizontalOverflow.Overflow;
        Label placeholder = NeonKit.Text(node, "Placeholder", new RefRect(26, 0, f.W - 52, f.H), ShowcaseTexts.NamePlaceholder, 30,
            new Rgba(0.5f, 0.56f, 0.75f, 0.8f), style: FontStyle.Italic);
        node.Add<RectMask>();

        var field = node.Add<InputField>();
        field.TargetGraphic = fill;
        field.Colors = NeonKit.Tints;
        field.TextLabel = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = 24;
        // Greets when editing ends, not on each keystroke.
        field.OnEndEdit.AddListener(controller.Greet);
    }

    private static void BuildStages(Node root, ShowcaseController controller)
    {
        RefRect panelRect = ShowcaseLayout.StagesPanel;
        Node panel = NeonKit.Panel(root, "Stages", panelRect, frame: NeonPalette.Purple).Node;
        NeonKit.Text(panel, "Header", new RefRect(35, 12, panelRect.W - 70, 46), ShowcaseTexts.StagesHeader, 32, NeonPalette.Purple, style: FontStyle.Bold);

        RefRect sr = ShowcaseLayout.StagesScroll;
        Node scrollNode = NeonKit.Place(panel, "Scroll", sr.RelativeTo(panelRect));
        var scrollHit = scrollNode.Add<Image>();
        scrollHit.Color = new Rgba(0.02f, 0.03f, 0.09f, 0.55f);
        scrollNode.Add<RectMask>();

        const int columns = 3;
        float cellW = 128f, cellH = 104f, gap = 14f;
        // Integer division rounded up, so a partly filled last row still counts: 20 stages would
        // give (20 + 2) / 3 = 7 rows.
        int rows = (ShowcaseLayout.StageCount + columns - 1) / columns;
        // The scroll range depends on this height matching the grid. The 28 is the top and bottom
        // padding of 14 each; 7 rows would need 7 * 104 + 6 * 14 + 28 = 840. Change it together
        // with the cell size, gap or padding.
        float contentH = rows * cellH + (rows - 1) * gap + 28f;
        Node content = NeonKit.Place(scrollNode, "Content", 0, 0, sr.W, contentH);
        var grid = content.Add<GridLayout>();
        grid.CellSize = new Vec2(cellW, cellH);
        grid.Spacing = new Vec2(gap, gap);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.Padding = new Padding(14f, 14f, 14f, 14f);
        grid.ChildAlignment = TextAlign.Top;

        Rgba[] colours = [NeonPalette.Red, NeonPalette.Yellow, NeonPalette.Green, NeonPalette.Blue, NeonPalette.Purple, NeonPalette.White];
        for (int i = 0; i < ShowcaseLayout.StageCount; i++)
        {
            // Declared inside the loop so that each click handler captures its own number.
            // Capturing i would make every button report the value i has after the loop.
            int stage = i + 1;
            // Evaluated as (i / 5) % 6, so the colour changes every five stages: 1 to 5 are red, 6
            // to 10 yellow, 26 to 30 white, and 31 starts again at red.
            Rgba c = colours[i / 5 % colours.Length];
            Node cell = Node.CreateUI("Stage " + stage, content);
            // A darkened version of the frame colour, with blue reduced less than red and green,
            // which keeps the white number readable.
            Image cellFill = NeonKit.RoundedFill(cell, new Rgba(c.r * 0.22f, c.g * 0.22f, c.b * 0.3f, 1f));
            NeonKit.FrameOf(cell, c);
            NeonKit.Label(NeonKit.Fill(cell, "Number"), stage.ToString(System.Globalization.CultureInfo.InvariantCulture), 40, Rgba.White, TextAlign.Center, FontStyle.Bold);
            var b = cell.Add<Button>();
            b.TargetGraphic = cellFill;
            b.Colors = NeonKit.Tints;
            b.OnClick.AddListener(() => controller.PickStage(stage));
        }

        var scroll = scrollNode.Add<ScrollView>();
        scroll.Content = content.Rect;
        // The masked node is itself the viewport, so the area that clips the cells and the area
        // that scrolls them are the same rectangle.
        scroll.Viewport = scrollNode.Rect;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.ScrollSensitivity = 60f;

        controller.StageLabel = NeonKit.Text(panel, "Picked", ShowcaseLayout.StagePicked.RelativeTo(panelRect), ShowcaseTexts.StageHint, 28, NeonPalette.TextDim, TextAlign.Center);
    }

    /// <summary>Every icon with its name, the button tones, an icon toggle, a switch, a slider and a toast, over everything else.</summary>
    private static Node BuildKitPage(Node root, ShowcaseController controller)
    {
        RefRect r = ShowcaseLayout.KitPanel;
        NeonPanel page = NeonKit.Panel(root, "Kit Page", r, ShowcaseTexts.KitHeader, fill: new Rgba(0.03f, 0.05f, 0.13f, 0.98f));
        Node panel = page.Node;
        Button close = NeonKit.IconButton(panel, "Close", new RefRect(r.W - 120, 20, 96, 96), NeonIcon.Close);
        close.OnClick.AddListener(() => panel.Active = false);

        IReadOnlyList<NeonIcon> icons = NeonIcons.All;
        for (int i = 0; i < icons.Count; i++)
        {
            RefRect cell = ShowcaseLayout.IconCellAt(i);
            // Cycles through three tints by index: 0 accent, 1 yellow, 2 green, 3 accent again.
            Rgba tint = i % 3 == 0 ? NeonPalette.Accent : i % 3 == 1 ? NeonPalette.Yellow : NeonPalette.Green;
            // The picture is a square of side cell.W - 60, ending at cell.W - 54 below the cell's
            // top; the name starts at cell.W - 50, leaving a gap of 4.
            NeonKit.Icon(panel, icons[i].ToString(), new RefRect(cell.X + 30, cell.Y + 6, cell.W - 60, cell.W - 60), icons[i], tint);
            NeonKit.Text(panel, icons[i] + " Name", new RefRect(cell.X, cell.Y + cell.W - 50, cell.W, 36), icons[i].ToString(), 22, NeonPalette.TextDim, TextAlign.Center);
        }

        // Running top edge for everything below the icons; each step adds a row's height plus a
        // gap. The help text ends 710 below IconGrid.Bottom, so the panel must be at least that
        // tall.
        float y = ShowcaseLayout.IconGrid.Bottom + 30;
        // Five buttons share the width left by two margins of 40 and four gaps of 16. A panel 1000
        // wide gives 171.2 each, and the last one ends at 960. A sixth tone would run past the
        // right edge unless the 4 and the 5 change too.
        float w = (r.W - 80 - 4 * 16) / 5f;
        for (int i = 0; i < Tones.Length; i++)
        {
            (string caption, NeonTone tone, NeonIcon icon) = Tones[i];
            NeonKit.Button(panel, caption, new RefRect(40 + i * (w + 16), y, w, 100), caption, icon, tone);
        }
        y += 130;
        // The kit's sliders and switches get no listeners, so moving them changes only the widgets
        // themselves.
        NeonKit.Slider(panel, "Music", new RefRect(40, y, r.W - 200, 110), ShowcaseTexts.Music, 0f, 100f, 80f, wholeNumbers: true);
        NeonKit.IconToggle(panel, "Music Mute", new RefRect(r.W - 136, y + 14, 96, 96), NeonIcon.Music, NeonIcon.Mute, initOn: true);
        y += 130;
        NeonKit.Slider(panel, "Effects", new RefRect(40, y, r.W - 200, 110), ShowcaseTexts.Effects, 0f, 100f, 60f, wholeNumbers: true);
        NeonKit.IconToggle(panel, "Effects Mute", new RefRect(r.W - 136, y + 14, 96, 96), NeonIcon.Sound, NeonIcon.Mute, initOn: false);
        y += 140;
        NeonKit.Toggle(panel, "Trails", new RefRect(40, y, r.W - 80, 84), ShowcaseTexts.Vibration, isOn: true);
        y += 110;
        // Hangs from the root, not the page, so closing the page does not deactivate a toast that
        // is still showing.
        NeonToast toast = NeonKit.Toast(root, new RefRect(140, 40, 800, 100));
        NeonKit.Button(panel, "Toast", new RefRect(40, y, r.W - 80, 100), ShowcaseTexts.ToastButton, NeonIcon.Info, NeonTone.Primary,
            () => toast.Show(ShowcaseTexts.ToastText, 2.5f));
        y += 120;
        NeonKit.Text(panel, "Help", new RefRect(40, y, r.W - 80, 50), ShowcaseTexts.KitHelp, 26, NeonPalette.TextDim, TextAlign.Center);

        controller.KitPage = panel;
        controller.Toast = toast;
        // Hidden last, so the showcase opens on its main panels with the focus scope at the root.
        panel.Active = false;
        return panel;
    }
}

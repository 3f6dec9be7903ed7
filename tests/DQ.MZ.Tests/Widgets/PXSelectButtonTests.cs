/*
 * Checks which sound PXSelectButton plays when its button is clicked, and that the button's own
 * action is left alone. Scene wires up a host, a PXAudioManager and a button, and routes playback
 * into a RecordingAudioOutput, so a test clicks and then compares the recorded clip names with the
 * action count. One test builds its node by hand because it needs a selector with no Button beside
 * it.
 */
using DQ.MZ.Tests.TestSupport;
using DQ.MZ.Common;
using Nexo;
using Nexo.Audio;
using Nexo.Hosting;
using Nexo.Input;
using Nexo.UI;

namespace DQ.MZ.Tests.Widgets;

public class PXSelectButtonTests : GameTest
{
    /// <summary>
    /// The samples are silence; the name is what counts, since the recording output stores only
    /// that.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[480], 1, 48000);

    /// <summary>A button with its click sounds at the centre of a 1080 × 1920 window, the audio manager and a recording output.</summary>
    private sealed class Scene : IDisposable
    {
        public Scene(bool withValid = true, bool withInvalid = true)
        {
            // Field and property initialisers run before the constructor body, so _services and
            // Output already exist here although they are declared further down.
            Host = GameTest.NewHost(_services, width: 1080, height: 1920);
            Host.World.Audio.Output = Output;
            AudioMixer mixer = Host.World.Audio.Mixer;
            AudioMixerGroup se = mixer.AddGroup("SE");
            mixer.ExposeVolume("SEVolume", se);
            using (Host.World.BuildBatch())
            {
                // The manager's groups and volume names are filled in while the batch is still
                // open, so they are in place when it closes. Music and effects share one group and
                // one exposed volume, which spares the scene a second group.
                PXAudioManager audio = new Node("Audio").Add<PXAudioManager>();
                audio.m_SeMixer = se;
                audio._seName = "SEVolume";
                audio.m_BgmMixer = se;
                audio._bgmName = "SEVolume";
            }
            Canvas = Node.CreateUI("Canvas").Add<Canvas>();
            using (Host.World.BuildBatch())
            {
                Node node = Node.CreateUI("Select", Canvas.Node);
                node.Rect!.SizeDelta = new Vec2(300, 120);
                node.Add<Image>();
                Button = node.Add<Button>();
                Select = node.Add<PXSelectButton>();
                Select._validSE = withValid ? Clip("valid") : null;
                Select._inValidSE = withInvalid ? Clip("invalid") : null;
            }
            // Counts through the button's own event, independently of the selector, so sound and
            // action can be checked apart.
            Button.OnClick.AddListener(() => Actions++);
            Host.Step();
        }

        private readonly TempAppServices _services = new();

        public HeadlessHost Host { get; }

        public RecordingAudioOutput Output { get; } = new();

        public Canvas Canvas { get; }

        public Button Button { get; }

        public PXSelectButton Select { get; }

        public int Actions { get; private set; }

        public void Click(PointerButton button = PointerButton.Left) => Host.Click(540, 960, button);

        public void Dispose()
        {
            // The host was built over the services, so it goes first and the services after it.
            Host.Dispose();
            _services.Dispose();
        }
    }

    /// <summary>
    /// The last two cases leave out the clip that would be due: a usable button without a valid
    /// sound still runs its action silently, and an unusable one without an invalid sound does
    /// nothing at all.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "valid", 1)]
    [InlineData(false, true, true, "invalid", 0)]
    [InlineData(true, false, true, "", 1)]
    [InlineData(false, true, false, "", 0)]
    public void A_click_sounds_valid_while_usable_and_invalid_otherwise_and_leaves_the_action_to_the_button(
        bool interactable, bool withValid, bool withInvalid, string sound, int actions)
    {
        using var scene = new Scene(withValid, withInvalid);
        scene.Button.Interactable = interactable;

        scene.Click();

        // An empty sound name means that no clip at all may have been played.
        Assert.Equal(sound == "" ? Array.Empty<string>() : new[] { sound }, scene.Output.Played);
        Assert.Equal(actions, scene.Actions);
    }

    [Fact]
    public void A_button_a_canvas_group_forbids_sounds_invalid()
    {
        using var scene = new Scene();
        // The group sits on the canvas, above the button, and the button's own Interactable stays
        // untouched. The selector therefore has to ask whether the button can be used in effect,
        // not just read its flag.
        scene.Canvas.Node.Add<CanvasGroup>().Interactable = false;
        scene.Host.Step();

        scene.Click();

        Assert.Equal(new[] { "invalid" }, scene.Output.Played);
        Assert.Equal(0, scene.Actions);
    }

    [Fact]
    public void Other_mouse_buttons_make_no_sound()
    {
        using var scene = new Scene();

        scene.Click(PointerButton.Right);

        Assert.Empty(scene.Output.Played);
    }

    [Fact]
    public void A_new_audio_manager_is_found_after_the_old_one_is_gone()
    {
        // The block disposes the first scene before the second is built. The second has its own
        // output, so a selector that held on to the first manager would leave that list empty.
        using (var first = new Scene())
        {
            first.Click();
            Assert.Equal(new[] { "valid" }, first.Output.Played);
        }

        using var second = new Scene();
        second.Click();

        Assert.Equal(new[] { "valid" }, second.Output.Played);
    }

    [Fact]
    public void Without_a_button_it_says_so_and_stays_silent()
    {
        // Scene always adds a Button, so this test sets up the node itself and gives it an image
        // and a selector only.
        using var services = new TempAppServices();
        using var host = GameTest.NewHost(services, width: 1080, height: 1920);
        var output = new RecordingAudioOutput();
        host.World.Audio.Output = output;
        using LogCapture log = Log.Capture();
        Canvas canvas = Node.CreateUI("Canvas").Add<Canvas>();
        Node node = Node.CreateUI("Select", canvas.Node);
        node.Rect!.SizeDelta = new Vec2(300, 120);
        node.Add<Image>();
        PXSelectButton select = node.Add<PXSelectButton>();
        select._validSE = Clip("valid");
        host.Step();

        host.Click(540, 960);

        Assert.Empty(output.Played);
        Assert.Contains(log.Warnings, w => w.Contains("no button", StringComparison.Ordinal));
    }
}

/*
 * Handlers for the showcase's controls, which act on the world's bloom and on the parts held in
 * the properties. ShowcaseScene fills in the particles, the ball and the sounds, then passes the
 * controller to the UI builder. Handlers check each optional part for null and skip that effect,
 * so without audio output, where the clips are null, everything but the sound still works. The
 * launch count is the only state kept here.
 */
using System.Globalization;
using DQ.MZ.Scenes.Ui;
using Nexo;
using Nexo.Audio;
using Nexo.Rendering;
using Nexo.UI;

namespace DQ.MZ.App.Showcase;

/// <summary>
/// What the showcase's controls do: launching fires sparks and speeds the ball up, the toggle
/// and the slider set the bloom, the drop-down recolours the ball, the text field greets, the
/// stage grid reports its pick.
/// </summary>
internal sealed class ShowcaseController : VantaBehavior
{
    public const float DefaultIntensity = 1.4f;

    private int _launches;

    public Label? LaunchCountLabel { get; set; }

    public Label? IntensityLabel { get; set; }

    public Label? StageLabel { get; set; }

    public Slider? IntensitySlider { get; set; }

    public ParticleSystem? Sparks { get; set; }

    public Orbiter? Ball { get; set; }

    public Material? BallMaterial { get; set; }

    public ParticleSystem? Trail { get; set; }

    public AudioSource? Sound { get; set; }

    public AudioClip? Chime { get; set; }

    public AudioClip? Click { get; set; }

    public FocusNavigator? Focus { get; set; }

    public Node? KitPage { get; set; }

    public NeonToast? Toast { get; set; }

    public int Launches => _launches;

    protected override void OnBegin()
    {
        // Sets the bloom and its label from one constant, so the number shown matches the strength
        // from the beginning.
        World.Drawing.Bloom.Intensity = DefaultIntensity;
        ShowIntensity(DefaultIntensity);
    }

    public void Launch()
    {
        // Counted before the label is written, so the first launch shows 1, and counted even when
        // there is no label.
        _launches++;
        if (LaunchCountLabel != null) LaunchCountLabel.Text = string.Format(CultureInfo.InvariantCulture, ShowcaseTexts.LaunchCount, _launches);
        Sparks?.Emit(90);
        Ball?.Boost();
        if (Sound != null && Chime != null) Sound.PlayOneShot(Chime);
    }

    public void SetBloom(bool on)
    {
        World.Drawing.Bloom.Enabled = on;
        // The slider is locked while bloom is off. The intensity is not touched here, so switching
        // bloom back on needs no new value.
        if (IntensitySlider != null) IntensitySlider.Interactable = on;
        if (Sound != null && Click != null) Sound.PlayOneShot(Click, 0.7f);
    }

    public void SetIntensity(float value)
    {
        World.Drawing.Bloom.Intensity = value;
        ShowIntensity(value);
    }

    public void SetBallColour(int index)
    {
        // The position in this list is what the index means, so its order must match the
        // drop-down's entries. Out-of-range values are clamped: -1 gives red and 9 gives white.
        Rgba[] colours = [ShowcasePalette.Red, ShowcasePalette.Yellow, ShowcasePalette.Green, ShowcasePalette.Blue, ShowcasePalette.Purple, ShowcasePalette.White];
        Rgba c = colours[Math.Clamp(index, 0, colours.Length - 1)];
        if (BallMaterial != null) BallMaterial.EmissionColor = c;
        if (Trail != null) Trail.StartColor = c;
        if (Sound != null && Click != null) Sound.PlayOneShot(Click, 0.7f);
    }

    public void Greet(string name)
    {
        if (StageLabel == null) return;
        // A blank name clears the line. The label is shared with PickStage, so a greeting and a
        // picked stage replace each other.
        StageLabel.Text = string.IsNullOrWhiteSpace(name) ? "" : string.Format(CultureInfo.InvariantCulture, ShowcaseTexts.Greeting, name.Trim());
    }

    public void PickStage(int stage)
    {
        if (StageLabel != null) StageLabel.Text = string.Format(CultureInfo.InvariantCulture, ShowcaseTexts.StagePicked, stage);
        if (Sound != null && Click != null) Sound.PlayOneShot(Click);
    }

    private void ShowIntensity(float value)
    {
        // The invariant culture keeps the decimal point on every system: 1.4 shows as "1.40", not
        // "1,40".
        if (IntensityLabel != null) IntensityLabel.Text = value.ToString("0.00", CultureInfo.InvariantCulture);
    }
}

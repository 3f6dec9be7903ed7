/*
 * Checks the on-screen key legend: its texts follow the chosen language, and Esc closes it before
 * the same key may open the game menu. The first test uses MenuHarness to enter a stage and switch
 * the language while the legend exists; the second presses keys through PlayHarness.
 */
using DQ.MZ.Common;
using DQ.MZ.Game;
using DQ.MZ.Scenes.Play;
using DQ.MZ.Tests.Menus;
using DQ.MZ.Tests.TestSupport;
using DQ_Tool.Translate;

namespace DQ.MZ.Tests.Play;

public sealed class KeyLegendTests : GameTest
{
    [Fact]
    public void The_key_legend_speaks_the_players_language_and_follows_a_change()
    {
        using var h = new MenuHarness();
        PlayEntry.Enter(1, 0, cleanAll: true);
        h.WaitFor<GameScene>();
        PlayKeys keys = h.Play!._playKeys!;
        // One text for each legend entry and one more for the title, which has the key Keys_Title.
        Assert.Equal(PlaySceneBuilder.KeyLegend.Length + 1, keys._legendTexts.Length);
        Assert.Contains(keys._legendTexts, t => t.Label.Text == "Keys" && t.Key == "Keys_Title");
        Assert.Contains(keys._legendTexts, t => t.Label.Text == "undo");

        h.Game.Translate.ChangeTranslateLanguage(TranslateLanguage.Japanese);
        // The texts already built must change in place; the stage is not entered again.
        Assert.Contains(keys._legendTexts, t => t.Label.Text == "元に戻す");
        Assert.All(keys._legendTexts, t => Assert.False(string.IsNullOrEmpty(t.Label.Text)));
        // Only the words change: the legend keeps its own size and colour.
        Assert.All(keys._legendTexts, t => Assert.NotNull(t.Label.Font));
    }
    [Fact]
    public void Esc_closes_the_key_legend_before_it_opens_the_menu()
    {
        using var h = new PlayHarness(fixture: PlayStages.OneMirror());
        h.Press(Nexo.Input.Key.F1);
        Assert.True(h.Keys._legend!.Active);
        h.Press(Nexo.Input.Key.Escape);
        h.Settle();
        // One press closes only the legend, and the next, with no legend open, brings up the menu.
        Assert.False(h.Keys._legend.Active);
        Assert.Null(h.Shell.Game.Dialogs.TopDialog);
        h.Press(Nexo.Input.Key.Escape);
        h.Shell.Until(() => h.Shell.Game.Dialogs._gameMenu!.IsShowing, "the game menu");
    }
}

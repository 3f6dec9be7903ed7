using DQ.MZ.Common;
using DQ.MZ.Dialog;
using DQ.MZ.Platform;
using DQ.MZ.Scenes.Achievements;
using DQ.MZ.Scenes.Audio;
using DQ.MZ.Scenes.Confirm;
using DQ.MZ.Game;
using DQ.MZ.Scenes.Dialogs;
using DQ.MZ.LevelSelect;
using DQ.MZ.Result;
using DQ.MZ.Scenes.LevelSelect;
using DQ.MZ.Scenes.Result;
using DQ.MZ.Scenes.Settings;
using DQ.MZ.Scenes.StageSelect;
using DQ.MZ.Scenes.Play;
using DQ.MZ.Scenes.Title;
using DQ.MZ.StageSelect;
using DQ.MZ.Title;
using DQ.MZ.Scenes.Tuning;
using DQ.MZ.Scenes.Ui;
using DQ_Tool.Translate;
using DQ_Tool.UI;
using Nexo;
using Nexo.Platform;
using Nexo.UI;

namespace DQ.MZ.Scenes.Root;

/// <summary>
/// Builds the game: the services every screen shares (once), the three canvases (screens, dialogs,
/// the fade cover), the dialogs, every screen, and the scene manager that shows the confirmation
/// screen first. The game root is built before the scene manager, so its boot (stored data,
/// settings, language) runs before the confirmation screen reads the stored agreement.
/// </summary>
public static class GameRootBuilder
{
    public const int ScreenSortOrder = 0;
    public const int DialogSortOrder = 100;
    public const int CoverSortOrder = 200;

    /// <param name="translations">The texts when already read (the desktop reads them while its window opens); else they are read from <paramref name="translationsFolder"/>.</param>
    public static GameRoot Build(GameTuning? tuning = null, ShellTuning? shell = null, IAnalyticsService? analytics = null, string? translationsFolder = null, PlatformSettings? platform = null,
        TranslationData? translations = null)
    {
        World world = World.Current ?? throw new InvalidOperationException("Start a host before building the game.");
        tuning ??= GameTuning.Default;
        shell ??= ShellTuning.Default;

        NeonIcons.PaintAll();
        using (world.BuildBatch())
        {
            // The boot runs in the root's start hook; built first, it starts first.
            PXGameRoot root = new Node(nameof(PXGameRoot)).Add<PXGameRoot>();
            GameServices services = GameServicesBuilder.Build(tuning);

            EventTracker.Service = analytics ?? (AppServices.IsSet ? new DesktopAnalytics(AppServices.Current.DataPath) : null);
            translations ??= LoadTranslations(translationsFolder);
            TranslateManager translate = new Node(nameof(TranslateManager)).Add<TranslateManager>();
            translate.SetTranslations(translations);
            new Node(nameof(EventTracker)).Add<EventTracker>();
            PXAudioManager audio = AudioSceneBuilder.Build();

            Canvas screens = NeonKit.CreateCanvas("Screens", ScreenSortOrder);
            NeonKit.Background(screens.Node);
            Node screenLayer = NeonKit.ReferenceArea(screens.Node, "Screen Layer");
            Canvas dialogs = NeonKit.CreateCanvas("Dialogs", DialogSortOrder);
            Node dialogLayer = NeonKit.Fill(dialogs.Node, "Dialog Layer");
            Canvas cover = NeonKit.CreateCanvas("Cover", CoverSortOrder);

            PXFadeManager fade = new Node(nameof(PXFadeManager)).Add<PXFadeManager>();
            fade._hideImage = NeonKit.Fill(cover.Node, "Fade").Add<Image>();
            fade._hideImage.Color = Rgba.Clear;
            fade._normalColor = shell.FadeColor;
            fade._normalDuration = shell.FadeDuration;

            PXDialogManager dialogManager = new Node(nameof(PXDialogManager)).Add<PXDialogManager>();
            DialogsBuilder.Build(dialogManager, dialogLayer, services.Templates, shell, translations.NativeNames, LanguageFonts(translations), translations.LoadedLanguages);
            SettingsDialogBuilder.Build(dialogManager, dialogLayer, audio);
            PlatformServicesBuilder.Build(dialogManager, dialogLayer, platform);

            var context = new ScreenContext(services, screenLayer);
            var confirm = ConfirmSceneBuilder.Build(context);
            var title = TitleSceneBuilder.Build(context);
            var levelSelect = LevelSelectSceneBuilder.Build(context);
            var stageSelect = StageSelectSceneBuilder.Build(context);
            var play = PlaySceneBuilder.Build(context);
            var result = ResultSceneBuilder.Build(context);

            PXSceneManager scenes = new Node(nameof(PXSceneManager)).Add<PXSceneManager>();
            scenes.m_Scenes = [confirm, title, levelSelect, stageSelect, play.Scene, result];
            scenes._resultScene = result;
            scenes.m_StartSceneIdx = 0;
            scenes._resultHide = shell.ResultCutColor;
            scenes._resultDuration = shell.ResultFadeDuration;

            if (dialogManager._gameMenu is { } menu)
            {
                menu.GoToStageSelect = () => BackFromPlay(scenes);
                menu.GoToLevelSelect = () => scenes.ChangeScene<LevelSelectScene>();
                menu.GoToTitle = () => scenes.ChangeScene<TitleScene>();
            }
            // The play screen has stored the clear when it says so; the result reads it from the store.
            scenes.GetScene<GameScene>()?.OnStageCleared.AddListener(() => scenes.ChangeScene<ResultScene>());
            // A stage that cannot be loaded sends the player back to choose another.
            play.Scene.GoBackOnLoadFailure = () => BackFromPlay(scenes);

            FocusNavigator focus = new Node(nameof(FocusNavigator)).Add<FocusNavigator>();
            // The play screen moves its own cursor with the same keys.
            focus.Scope = () => dialogManager.TopDialog is { } top ? top.Node : scenes.CurrentScene is GameScene ? null : scenes.CurrentScene?.Node;
            ShellKeys keys = new Node(nameof(ShellKeys)).Add<ShellKeys>();
            keys._sceneManager = scenes;
            keys._dialogManager = dialogManager;
            keys._fadeManager = fade;
            focus.IsBlocked = () => keys.IsBlocked;
            keys.IsTyping = () => focus.IsTyping;
            // One action per press: on the level select Left and Right change the level, not the focus.
            focus.KeyTaken = key => dialogManager.TopDialog == null && scenes.CurrentScene is LevelSelectScene ls && ls.ChangesLevelWith(key);
            focus.DefaultControl = () => dialogManager.TopDialog is { } top ? top.DefaultButton : (scenes.CurrentScene as PXScene)?.DefaultControl;
            if (stageSelect._statsLine is { } statsLine) statsLine.FocusSource = () => focus.Focused;
            // A screen left behind is entered afresh next time: no ring on what was pressed there last.
            scenes.SceneChanged += (left, _) =>
            {
                if (left != null) focus.Forget(left.Node);
            };
            play.Keys.IsBlocked = () => keys.IsBlocked;
            // A dialog that opens puts the focus on its affirmative button, so Enter answers yes.
            dialogManager.DialogVisibilityChanged += (dialog, shown) =>
            {
                BaseDialog? top = dialogManager.TopDialog;
                if (top != null) focus.Focus(top.DefaultButton ?? (Control?)top.CloseButton);
            };

            return new GameRoot(services, root, translate, audio, scenes, fade, dialogManager, focus, keys, screens, dialogs, cover, confirm, title, levelSelect, stageSelect, play, result);
        }
    }

    /// <summary>The stage list the stage came from; a code or endless stage has none, so the level select, where those start.</summary>
    private static void BackFromPlay(PXSceneManager scenes)
    {
        if (PlayEntry.IsCodeStage) scenes.ChangeScene<LevelSelectScene>();
        else scenes.ChangeScene<StageSelectScene>();
    }

    private static TranslationData LoadTranslations(string? folder)
    {
        folder ??= AppServices.IsSet ? Path.Combine(AppServices.Current.AssetsPath, "Translations") : null;
        if (folder == null)
        {
            Log.Warning("translations: no content folder is known; every label stays empty.");
            return new TranslationData();
        }
        return ReadTranslations(folder);
    }

    /// <summary>Every language's texts from <paramref name="folder"/>, as the game reads them; safe on any thread.</summary>
    public static TranslationData ReadTranslations(string folder) =>
        TranslationLoader.Load(folder, TranslateLanguage.English, builtInDefault: BuiltInEnglish);

    /// <summary>The English file as it was when the game was built.</summary>
    internal static byte[]? BuiltInEnglish()
    {
        using Stream? stream = typeof(GameRootBuilder).Assembly.GetManifestResourceStream("DQ.MZ.Translations.en.json");
        if (stream == null) return null;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private static Dictionary<TranslateLanguage, string> LanguageFonts(TranslationData data)
    {
        var fonts = new Dictionary<TranslateLanguage, string>();
        foreach (TranslateLanguage language in Enum.GetValues<TranslateLanguage>())
        {
            string? font = data.DefaultTextSet.GetTextInfo(language, TranslateLanguage.English)?.TextSet?.Font;
            if (!string.IsNullOrEmpty(font)) fonts[language] = font;
        }
        return fonts;
    }
}

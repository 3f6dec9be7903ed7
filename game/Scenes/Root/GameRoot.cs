using DQ.MZ.Common;
using DQ.MZ.Confirm;
using DQ.MZ.Dialog;
using DQ.MZ.Scenes.Ui;
using DQ.MZ.LevelSelect;
using DQ.MZ.Result;
using DQ.MZ.StageSelect;
using DQ.MZ.Title;
using DQ_Tool.Translate;
using DQ.MZ.Scenes.Play;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.Scenes.Root;

/// <summary>What <see cref="GameRootBuilder"/> built: the shared services, the layers and every screen.</summary>
public sealed record GameRoot(
    GameServices Services,
    PXGameRoot Root,
    TranslateManager Translate,
    PXAudioManager Audio,
    PXSceneManager Scenes,
    PXFadeManager Fade,
    PXDialogManager Dialogs,
    FocusNavigator Focus,
    ShellKeys Keys,
    Canvas ScreenCanvas,
    Canvas DialogCanvas,
    Canvas CoverCanvas,
    ConfirmScene Confirm,
    TitleScene Title,
    LevelSelectScene LevelSelect,
    StageSelectScene StageSelect,
    PlayScreen Play,
    ResultScene Result);

namespace DQ.MZ.Scenes.Ui;

/// <summary>The pictures on the game's buttons, painted by <see cref="NeonIcons"/>.</summary>
public enum NeonIcon
{
    Close,
    Back,
    Forward,
    Settings,
    Menu,
    Play,
    Stop,
    Pause,
    Hint,
    Undo,
    Redo,
    TurnLeft,
    TurnRight,
    Trash,
    Star,
    StarOutline,
    Lock,
    Music,
    Sound,
    Mute,
    Language,
    Trophy,
    Share,
    Info,
    Check,
    Home,
    Keyboard,
    Help,
}

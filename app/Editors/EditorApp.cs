/*
 * Opens the level or plate editor in the host window and runs it until it closes or its screenshot
 * is taken; the editor and the window's close guard share one flag, closeConfirmed, which only the
 * editor's CloseConfirmed event sets.
 */
using DQ.MZ.Editing;
using DQ.MZ.LevelG;
using DQ.MZ.PlateG;
using Nexo.Raylib;

namespace DQ.MZ.App.Editors;

/// <summary>Runs an editor in the desktop window: its title follows the file, and closing asks about unsaved work.</summary>
internal static class EditorApp
{
    public static int Run(DesktopHost host, EditorOptions options, LaunchOptions launch)
    {
        IEditorCommands editor = options.IsLevelEditor
            ? LevelEditorSceneBuilder.Build(options.Folder, host.SetTitle)
            : PlateEditorSceneBuilder.Build(options.Folder, host.SetTitle);
        bool closeConfirmed = false;
        editor.CloseConfirmed += () => closeConfirmed = true;
        host.CloseGuard = () =>
        {
            // The flag is read again after the request, so an editor that confirms at once closes
            // now; otherwise the loop below quits once it confirms.
            if (!closeConfirmed) editor.RequestClose();
            return closeConfirmed;
        };
        if (launch.ScreenshotPath != null)
        {
            host.Run(launch.Frames - 1);
            host.ScreenshotNextFrame(launch.ScreenshotPath);
            host.Run(1);
            return host.LastScreenshotSaved == true ? 0 : 3;
        }
        while (!host.QuitRequested)
        {
            host.Run(1);
            if (closeConfirmed) host.Quit();
        }
        return 0;
    }
}

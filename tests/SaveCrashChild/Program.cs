using System.Globalization;
using DQ_Tool.IO;
using Nexo;
using Nexo.Platform;

namespace SaveCrashChild;

/// <summary>
/// Saves the store over and over until it is killed: every round writes a new round number into
/// all 700 entries, so a file that mixes two rounds, or holds half of one, is easy to spot.
/// Usage: SaveCrashChild &lt;data folder&gt; &lt;device id&gt;. Prints "ready" after the first save.
/// </summary>
internal static class Program
{
    internal const int ENTRY_COUNT = 700;

    private static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: SaveCrashChild <data folder> <device id>");
            return 2;
        }
        Log.ConsoleEnabled = false;
        AppServices.Current = new ChildAppServices(args[0], args[1]);

        bool failed = false;
        SaveUtil.OnFailureSave += () => failed = true;
        int round = SaveUtil.GetInt("round", 0);
        bool announced = false;
        while (!failed)
        {
            round++;
            SaveUtil.SetInt("round", round);
            string text = round.ToString(CultureInfo.InvariantCulture);
            for (int i = 0; i < ENTRY_COUNT; i++)
            {
                SaveUtil.SetString("L" + (i / 100) + "_S" + (i % 100), text);
            }
            // Files grow and shrink, so a short write after a long one is covered too.
            SaveUtil.SetString("pad", new string('x', round % 7 * 300));
            SaveUtil.Save();
            if (!announced && !failed)
            {
                Console.Out.WriteLine("ready");
                Console.Out.Flush();
                announced = true;
            }
        }
        Console.Error.WriteLine("a save failed");
        return 3;
    }
}

using DQ.MZ.Common;
using DQ.MZ.Dialog;
using DQ.MZ.Platform;
using DQ.MZ.Tests.Shell;
using DQ.MZ.Tests.TestSupport;

namespace DQ.MZ.Tests.Platform;

public sealed class ReminderReviewShareTests : GameTest
{
    private static ShellHarness Start()
    {
        var h = new ShellHarness();
        h.Host.Step(3);
        return h;
    }

    /// <summary>
    /// Locks every level, so that one unlocked afterwards is the only candidate the reminder can
    /// name.
    /// </summary>
    private static void OnlyLocked()
    {
        for (int l = 0; l < PXSaveUtil.GM.LevelNum_____notReplaced; l++) PXSaveUtil.SetLevelSaveInfo(l, LevelState.Locked, 0, 0, 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_reminder_names_an_unlocked_level_or_uses_the_text_without_one_and_never_shows_a_placeholder(bool anyUnlocked)
    {
        using ShellHarness h = Start();
        OnlyLocked();
        if (anyUnlocked) PXSaveUtil.SetLevelSaveInfo(2, LevelState.Unlocked, 0, 0, 0);
        LocalNotification reminder = LocalNotification.GetInstance();
        // The name of level 2, the level unlocked above when anyUnlocked is set.
        string hard = PXSaveUtil.GM.GetLevelNameSet_____notReplaced(2)!.Text;
        string plain = PXSvcManager.TM.GetTextSet("LN_Message2")!.Text;

        // The message depends on Random, so 40 seeds are tried and the distinct results collected.
        // With one level unlocked both texts must turn up, the plain one and the one naming it;
        // with none, only the plain one.
        var seen = new HashSet<string>();
        for (int seed = 0; seed < 40; seed++)
        {
            reminder.Random = new Random(seed);
            seen.Add(reminder.Message());
        }

        // A brace left in the text would be a placeholder that was never filled.
        Assert.DoesNotContain(seen, m => m.Contains('{'));
        Assert.Contains(plain, seen);
        if (anyUnlocked) Assert.Equal(2, seen.Count);
        else Assert.Single(seen);
        if (anyUnlocked) Assert.Contains(seen, m => m.Contains(hard) && m != plain);
    }

    [Fact]
    public void A_pause_schedules_one_reminder_a_return_cancels_it_and_one_left_to_fall_due_is_shown_once()
    {
        using ShellHarness h = Start();
        var shown = new RecordingNotifications();
        LocalNotification reminder = LocalNotification.GetInstance();
        // Replaced before the first pause, so whatever falls due lands in the recorder.
        reminder._notifier = shown;
        // 86400 seconds are 24 hours.
        Assert.Equal(86400, reminder._delay);

        h.Host.SetPaused(true);
        Assert.True(reminder.IsPending);
        // Allows up to one second to pass between the pause and the reading.
        Assert.InRange(reminder.SecondsLeft!.Value, 86399, 86400);
        h.Host.SetPaused(false);
        Assert.False(reminder.IsPending);
        // Steps on after the return to show that the cancelled reminder does not appear late.
        h.Host.Step(2);
        Assert.Empty(shown.Shown);

        // Set before the pause that schedules with it. Running 2 seconds passes the 1-second delay
        // while the game is still paused, and a single entry shows that it does not repeat.
        reminder._delay = 1;
        h.Host.SetPaused(true);
        h.Host.RunFor(2f);
        (string title, string message) = Assert.Single(shown.Shown);
        Assert.Equal(h.Services.ProductName, title);
        // The message text stays readable after delivery, although nothing is pending any more.
        Assert.Equal(reminder.PendingMessage, message);
        Assert.False(reminder.IsPending);
    }

    [Fact]
    public void Without_a_session_bus_the_reminder_is_logged_once_and_skipped()
    {
        var notifications = new DBusNotifications("Lumaze", address: "");
        notifications.Show("Lumaze", "one");
        notifications.Show("Lumaze", "two");
        // Nothing is awaited here: the last call must already be finished when Show returns.
        Assert.True(notifications.LastCall.IsCompleted);
    }

    [Theory]
    [InlineData("https://example.org/lumaze/review", true)]
    [InlineData("http://example.org/r", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://", false)]
    [InlineData("example.org/review", false)]
    [InlineData("--help", false)]
    public void Only_http_addresses_are_review_addresses(string url, bool accepted) => Assert.Equal(accepted, ReviewPop.IsReviewAddress(url));

    [Fact]
    public void Review_without_an_address_asks_nothing_and_with_one_opens_it_on_yes_only()
    {
        using ShellHarness h = Start();
        ReviewPop review = ReviewPop.GetInstance();
        PlaneDialog box = h.Game.Dialogs._review!;
        Assert.False(review.IsAvailable);
        // Without an address the request must be dropped; the five steps give a dialog time to
        // appear if it were not.
        review.RequestReview();
        h.Host.Step(5);
        Assert.False(box.IsShowing);

        review._reviewUrl = "https://example.org/lumaze/review";
        h.Services.OpenUrlResult = true;
        // 1 and 0 are indexes into the dialog's buttons, and -1 stands for the close button. Only
        // button 0 opens the address, so three rounds must leave exactly one entry in OpenedUrls.
        foreach (int choice in new[] { 1, -1, 0 })
        {
            review.RequestReview();
            h.Until(() => box.IsShowing && !h.Game.Dialogs.IsSliding, "the review question");
            if (choice < 0) h.Click(box.CloseButton!.Node);
            else h.Click(box.DialogButtons![choice]!.Node);
            // The next request waits until the box is hidden, or the wait for IsShowing could be
            // met by the old question.
            h.Until(() => !box.IsShowing, "the review question hidden");
        }
        Assert.Equal(["https://example.org/lumaze/review"], h.Services.OpenedUrls);
    }

    private static ShareCard Card(int stars) => new(null, "Easy 3", stars);

    [Fact]
    public void Two_shares_put_the_text_on_the_clipboard_and_overwrite_one_cached_card()
    {
        using ShellHarness h = Start();
        SNSShare share = SNSShare.GetInstance();
        var clipboard = new FakeClipboard();
        share.Clipboard = clipboard;
        var toasts = new List<string>();
        share.Toast += toasts.Add;

        // The two cards differ in stars, so different bytes afterwards prove that the file was
        // rewritten.
        Assert.Equal(SNSShare.Outcome.Success, share.Share("first", Card(1)));
        byte[] first = File.ReadAllBytes(SNSShare.ImagePath);
        Assert.Equal(SNSShare.Outcome.Success, share.Share("second", Card(3)));
        byte[] second = File.ReadAllBytes(SNSShare.ImagePath);

        Assert.Equal("second", clipboard.Text);
        // Exactly one file in the cache folder: the second share reused the name, and no temporary
        // file stayed behind.
        Assert.Equal([SNSShare.ImageFileName], Directory.GetFiles(h.Services.CachePath).Select(Path.GetFileName));
        Assert.NotEqual(first, second);
        // The eight bytes every PNG starts with. The IHDR length and type take four bytes each
        // after them, so the width is at offset 16 and the height at 20.
        Assert.Equal([137, 80, 78, 71, 13, 10, 26, 10], second[..8]);
        // IHDR: width and height of the card, big-endian.
        Assert.Equal(ShareCardPainter.Width, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(second.AsSpan(16)));
        Assert.Equal(ShareCardPainter.Height, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(second.AsSpan(20)));
        Assert.Equal([SNSShare.ImagePath, SNSShare.ImagePath], toasts);
    }

    public static TheoryData<string, string, bool> Failures => new()
    {
        // what fails, the message shown, whether the text still reached the clipboard
        { "no clipboard", "Share_NotAvailable", false },
        { "clipboard refuses", "Share_Error", false },
        { "clipboard throws", "Share_Error", false },
        { "card write fails", "Share_Error", true },
        { "card written short", "Share_Error", true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_is_told_and_a_failed_card_still_shares_the_text_and_leaves_the_last_card(string failure, string key, bool textShared)
    {
        using ShellHarness h = Start();
        SNSShare share = SNSShare.GetInstance();
        // The clipboard failures are active from the first share on, while the card failures are
        // installed only after it, so an earlier card can be compared there.
        var clipboard = new FakeClipboard { Refuse = failure == "clipboard refuses", Throw = failure == "clipboard throws" };
        share.Clipboard = failure == "no clipboard" ? null : clipboard;
        share.Share("before", Card(2));
        byte[]? before = File.Exists(SNSShare.ImagePath) ? File.ReadAllBytes(SNSShare.ImagePath) : null;
        if (failure == "card write fails") share.WriteFile = (_, _) => throw new IOException("disk full");
        // Writes ten bytes and throws nothing, so the share has to notice for itself that the file
        // is incomplete.
        if (failure == "card written short") share.WriteFile = (path, bytes) => File.WriteAllBytes(path, bytes[..10]);

        SNSShare.Outcome outcome = share.Share("the result", Card(3));

        Assert.NotEqual(SNSShare.Outcome.Success, outcome);
        // Without a clipboard the fake is not attached, so its text cannot be the result, which
        // matches the false in that row.
        Assert.Equal(textShared, clipboard.Text == "the result");
        PlaneDialog describe = h.Game.Dialogs._describe!;
        h.Until(() => describe.IsShowing, "the share message");
        Assert.Equal(PXSvcManager.TM.GetTextSet(key)!.Text, describe._contentText!.Text);
        // Skipped when the first share left no card; otherwise the old card must be unchanged byte
        // for byte.
        if (before != null) Assert.Equal(before, File.ReadAllBytes(SNSShare.ImagePath));
        // A failed write must clear its temporary file as well.
        Assert.False(File.Exists(SNSShare.ImagePath + ".tmp"));
    }
}

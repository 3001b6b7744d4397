/*
 * Checks that a notice posted twice before a frame is shown once, goes away after its time, and
 * stays away when the same key is posted again.
 */
namespace Pelvrin.Tests.Game.Frontend;

[Collection("game")]
public class NoticeTests
{
    [Fact]
    public void A_notice_is_told_once_for_a_few_seconds_on_any_screen()
    {
        using var game = GameFixture.Start(null, FixtureLevels.NewContentDir());
        var banner = game.Get("Notices").GetComponent<NoticeBanner>()!;
        GameNotices.Post("notice.save_failed");
        GameNotices.Post("notice.save_failed");
        game.Host.Step();
        Assert.Equal("notice.save_failed", banner.Showing);
        Assert.Contains("saved", game.Get("Notices/Box/Text").GetComponent<Pelvrin.Platform.Ui.Label>()!.Text);
        // Goes just past the showing time; a second showing from the doubled post would still be
        // visible here.
        game.Host.Advance(NoticeBanner.ShowSeconds + 0.1f);
        Assert.Null(banner.Showing);
        Assert.False(game.Get("Notices/Box").ActiveSelf);
        GameNotices.Post("notice.save_failed");
        game.Host.Step();
        Assert.Null(banner.Showing);
    }
}

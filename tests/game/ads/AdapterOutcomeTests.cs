/*
 * Checks what each ad network's adapter tells its caller when an ad is closed, skipped, watched to
 * its end, declined or failed. A test starts an AdsFixture, advances it so that the first loads
 * finish, shows an ad through one adapter and ends it the way a player would. A CallbackProbe
 * supplies the lists of callbacks and records their calls in order. AdMob differs from the others:
 * its reports wait in a worker queue until the test drains it, and reach the caller on a later
 * frame. Scripted failures must be set before the fixture starts, because the adapters load their
 * first ads then.
 */
using Pelvrin.Platform.Ads;
using Quibra.AdsNetwork;

namespace Pelvrin.Tests.Game.Ads;

/// <summary>How the outcome of a shown ad reaches the caller, adapter by adapter, over the real stand-in clients.</summary>
[Collection("game")]
public class AdapterOutcomeTests
{
    /// <summary>
    /// A name that is not listed falls through to AdMob, so a misspelt network in a test row would
    /// quietly test AdMob.
    /// </summary>
    private static AdsNetworkController Adapter(AdsFixture f, string network) => network switch
    {
        "IRON" => f.Adapter<IronController>(),
        "FAN" => f.Adapter<FanController>(),
        "APPLOVIN" => f.Adapter<ApplovinController>(),
        "UNITY" => f.Adapter<UnityAdsController>(),
        _ => f.Adapter<AdmobController>(),
    };

    /// <summary>AdMob hands its outcomes over on the frame after its worker reported them.</summary>
    private static void Settle(AdsFixture f, string network)
    {
        // The queue is drained before the step, so AdMob's report is there for the frame to pick
        // up. The step is taken for every network and gives a repeated callback the chance to
        // show.
        if (network == "ADMOB") f.DeliverAdMob();
        f.Host.Step();
    }

    [Theory]
    [InlineData("IRON")]
    [InlineData("FAN")]
    [InlineData("APPLOVIN")]
    [InlineData("UNITY")]
    [InlineData("ADMOB")]
    public void Interstitial_dismissed_reaches_the_close_list_once(string network)
    {
        using var f = AdsFixture.Start();
        f.Advance(1);
        var probe = new CallbackProbe();
        var adapter = Adapter(f, network);
        // Joined holds the calls in order, separated by commas. It must be empty while the ad is
        // still open, and a close reported twice would read "closed,closed" and fail the last
        // check.
        Assert.True(adapter.ShowIntersitial(probe.Closed));
        Assert.Equal("", probe.Joined);
        if (network == "UNITY") f.WatchToEnd(); // Unity's interstitial is a skippable video
        else f.CloseInterstitial();
        Settle(f, network);
        Assert.Equal("closed", probe.Joined);
    }

    /// <summary>
    /// The networks differ on purpose in this table. FAN reports the close as well as the reward,
    /// while AppLovin pays even for a skipped video, because its adapter takes the hidden event as
    /// the reward. Code that calls an adapter can't rely on hearing "closed" after "completed".
    /// </summary>
    [Theory]
    // network, watched to the end, what the caller hears
    [InlineData("IRON", true, "completed")]
    [InlineData("IRON", false, "closed")]
    [InlineData("FAN", true, "completed,closed")]
    [InlineData("FAN", false, "closed")]
    [InlineData("APPLOVIN", true, "completed")]
    [InlineData("APPLOVIN", false, "completed")]
    [InlineData("UNITY", true, "completed")]
    [InlineData("UNITY", false, "closed")]
    [InlineData("ADMOB", true, "completed")]
    [InlineData("ADMOB", false, "closed")]
    public void Rewarded_outcome_follows_the_network_rule(string network, bool watched, string expected)
    {
        using var f = AdsFixture.Start();
        f.Advance(1);
        // Zero marks "no reward yet", so any later value above it shows that the reward stamped
        // the time. For AppLovin skipped, the caller hears "completed" and the stamp must move;
        // for IRON skipped it must stay 0.
        f.Ads.lastTimeShowAdsShowAds = 0;
        var probe = new CallbackProbe();
        Assert.True(Adapter(f, network).ShowRewarded(probe.Completed, probe.Closed));
        if (watched) f.WatchToEnd();
        else f.Skip();
        Settle(f, network);
        Assert.Equal(expected, probe.Joined);
        // A delivered reward postpones the next interstitial.
        bool rewarded = expected.StartsWith("completed", StringComparison.Ordinal);
        Assert.Equal(rewarded, f.Ads.lastTimeShowAdsShowAds > 0);
    }

    [Theory]
    [InlineData("IRON", "closed")]
    [InlineData("FAN", "")]
    [InlineData("APPLOVIN", "")]
    [InlineData("UNITY", "")]
    [InlineData("ADMOB", "")]
    public void Declined_rewarded_request_returns_false_and_only_IronSource_tells_the_close_list(string network, string expected)
    {
        // The failure is scripted before the start so that the very first load finds no ad and the
        // adapter has nothing to show.
        using var f = AdsFixture.Start(beforeStart: fx => fx.Sim.Script(network, AdFormat.Rewarded, AdLoadOutcome.Fail("no fill")));
        f.Advance(1);
        var probe = new CallbackProbe();
        Assert.False(Adapter(f, network).ShowRewarded(probe.Completed, probe.Closed));
        // No frame passes between the request and this check, so IronSource's close list is called
        // inside ShowRewarded itself, before it returns false.
        Assert.Equal(expected, probe.Joined);
    }

    [Fact]
    public void Rewarded_completion_without_a_list_leaves_the_interstitial_gap_alone()
    {
        using var f = AdsFixture.Start();
        f.Advance(1);
        f.Ads.lastTimeShowAdsShowAds = 0;
        // The video is watched to its end just as in the rewarded table, but with null lists. The
        // time stamp belongs to delivering the reward to a list, not to finishing the video.
        Assert.True(f.Adapter<IronController>().ShowRewarded(null, null));
        f.WatchToEnd();
        Assert.Equal(0, f.Ads.lastTimeShowAdsShowAds);
    }

    [Fact]
    public void IronSource_interstitial_close_requests_the_next_before_the_callback()
    {
        using var f = AdsFixture.Start();
        f.Advance(1);
        // Stays -1 if the callback doesn't run at all, and would be 0 if it ran before the next
        // request was made; either fails the check below.
        int pendingAtCallback = -1;
        f.Adapter<IronController>().ShowIntersitial(new List<Action> { () => pendingAtCallback = f.Sim.Pending });
        f.CloseInterstitial();
        Assert.True(pendingAtCallback >= 1);
        Assert.True(f.Host.LogSink.Contains("Request Interstitial Iron"));
    }

    [Fact]
    public void IronSource_late_reward_after_close_is_not_delivered()
    {
        var settings = AdSimSettings.AlwaysFill(0.5);
        // Makes the simulated network report the reward after the close, so the adapter has to
        // decide the outcome without it.
        settings.LateReward.Add("IRON");
        using var f = AdsFixture.Start(settings);
        f.Advance(1);
        var probe = new CallbackProbe();
        f.Adapter<IronController>().ShowRewarded(probe.Completed, probe.Closed);
        f.WatchToEnd();
        Assert.Equal("closed", probe.Joined);
        Assert.True(f.Adapter<IronController>().isRewardComplete); // cleared when the next video starts
        // Lets the next video load. Starting it must clear the leftover flag, or the old reward
        // could be credited to the new video.
        f.Advance(1);
        f.Adapter<IronController>().ShowRewarded(null, null);
        Assert.False(f.Adapter<IronController>().isRewardComplete);
    }

    [Fact]
    public void IronSource_offerwall_events_are_logged_with_their_entries()
    {
        using var f = AdsFixture.Start();
        f.Networks.IronSource.ReportOfferwallCredits(5, 12);
        f.Networks.IronSource.ReportOfferwallCreditsFailed(7, "server down");
        Assert.True(f.Host.LogSink.Contains("I got OfferwallAdCreditedEvent, current credits = 5 totalCredits = 12"));
        // The two spaces after "code :" are part of the logged text, and the match depends on
        // them.
        Assert.True(f.Host.LogSink.Contains("I got GetOfferwallCreditsFailedEvent, code :  7, description : server down"));
        Assert.True(f.Host.LogSink.Contains("I got OfferwallAvailableEvent, value = False"));
    }

    /// <summary>
    /// AppLovin reports everything through one string channel, so each row sends one event and
    /// lists every effect it may have. The reward hangs on HIDDENREWARDED, not on
    /// REWARDAPPROVEDINFO, which changes nothing here, and a failed rewarded load starts no new
    /// one.
    /// </summary>
    [Theory]
    // event, banner ready after, interstitial close list invoked, reward delivered, next rewarded load started
    [InlineData("LOADEDBANNER", true, false, false, false)]
    [InlineData("LOADBANNERFAILED", false, false, false, false)]
    [InlineData("HIDDENINTER", false, true, false, false)]
    [InlineData("DISPLAYEDINTER", false, false, false, false)]
    [InlineData("LOADEDINTER", false, false, false, false)]
    [InlineData("HIDDENREWARDED", false, false, true, true)]
    [InlineData("LOADEDREWARDED", false, false, false, false)]
    [InlineData("REWARDAPPROVEDINFO|2|hints", false, false, false, false)]
    [InlineData("LOADREWARDEDFAILED", false, false, false, false)]
    public void AppLovin_sorts_its_event_strings_by_substring(string ev, bool bannerReady, bool interClosed, bool rewarded, bool reloads)
    {
        using var f = AdsFixture.Start();
        f.Advance(1);
        var adapter = f.Adapter<ApplovinController>();
        var probe = new CallbackProbe();
        // The lists are put straight into the adapter's fields, without showing an ad, so that an
        // effect can come from the sent event alone.
        adapter.onIntersitialClose = probe.Closed;
        adapter.onRewardedComplete = probe.Completed;
        // Loads in flight before the event. No time passes until the comparison, so a difference
        // of one is the load that the event started.
        int before = f.Sim.Pending;
        f.Networks.AppLovin.Send(ev);
        Assert.Equal(bannerReady, adapter.IsBannerReady());
        Assert.Equal(interClosed, probe.Calls.Contains("closed"));
        Assert.Equal(rewarded, probe.Calls.Contains("completed"));
        // HIDDENINTER preloads the next interstitial; HIDDENREWARDED loads the next video.
        Assert.Equal(reloads || interClosed ? before + 1 : before, f.Sim.Pending);
    }

    [Fact]
    public void AppLovin_with_the_placeholder_key_logs_once_and_stays_inert()
    {
        using var f = AdsFixture.Start();
        var go = new Pelvrin.Platform.GameObject("Inert", f.Ads.GameObject);
        // A second adapter beside the fixture's own, with networks of its own that fill every
        // request. A refusal therefore comes from the adapter's key and not from a lack of ads.
        var inert = go.AddComponent(new ApplovinController { client = new AdNetworks(AdSimSettings.AlwaysFill(0.1), new Quibra.Services.HouseAdCatalog()).AppLovin });
        f.Advance(2);
        Assert.False(inert.IsInterReady());
        Assert.False(inert.IsRewardedReady());
        Assert.False(inert.ShowRewarded(null, null));
        // The search covers the whole run's errors, so the fixture's own AppLovin adapter must not
        // log this message either.
        Assert.Single(f.Host.LogSink.Errors, e => e.Contains("AppLovin SDK key", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(ShowResult.Finished, "completed")]
    [InlineData(ShowResult.Skipped, "closed")]
    [InlineData(ShowResult.Failed, "")]
    public void Unity_reports_one_result_per_show(ShowResult result, string expected)
    {
        using var f = AdsFixture.Start();
        f.Advance(1);
        // The failure strikes at the show, not at the load: the ad is ready and ShowRewarded still
        // returns true. The error comes afterwards, and neither list is called.
        if (result == ShowResult.Failed) f.Sim.FailNextShow("UNITY", AdFormat.Rewarded);
        var probe = new CallbackProbe();
        Assert.True(f.Adapter<UnityAdsController>().ShowRewarded(probe.Completed, probe.Closed));
        // A failed show puts no video on the screen, so there is nothing to watch or skip in that
        // case.
        if (result == ShowResult.Finished) f.WatchToEnd();
        else if (result == ShowResult.Skipped) f.Skip();
        f.Host.Step(2);
        Assert.Equal(expected, probe.Joined);
        Assert.Equal(result == ShowResult.Failed, f.Host.LogSink.Errors.Contains("The ad failed to be shown."));
    }

    [Fact]
    public void Unity_banner_with_the_empty_default_id_is_never_ready()
    {
        using var f = AdsFixture.Start();
        // Three seconds is well past the one second in which the other tests' ads load, so an
        // unready banner here is not merely a slow one.
        f.Advance(3);
        Assert.False(f.Adapter<UnityAdsController>().IsBannerReady());
        Assert.False(f.Adapter<UnityAdsController>().ShowBanner());
    }

    [Fact]
    public void AdMob_delivers_on_the_frame_after_the_worker_and_a_double_dismissal_counts_once()
    {
        using var f = AdsFixture.Start();
        // Makes the client report the same dismissal twice, to prove that the adapter's flag turns
        // both into one call.
        f.Networks.AdMob.ReportDismissalTwice = true;
        f.Advance(1);
        var probe = new CallbackProbe();
        var admob = f.Adapter<AdmobController>();
        Assert.True(admob.ShowIntersitial(probe.Closed));
        f.CloseInterstitial();
        Assert.Equal("", probe.Joined);        // reported on the worker, not yet drained
        // Draining without a frame separates the two stages: the queued report sets the flag, and
        // the adapter's next frame reads it and calls the list.
        f.DeliverAdMob(thenFrame: false);
        Assert.True(admob.isinterstitialclosed);
        Assert.Equal("", probe.Joined);        // the flag waits for the next frame
        f.Host.Step();
        Assert.Equal("closed", probe.Joined);
        // Further frames give the second report time to surface; it would turn the result into
        // "closed,closed".
        f.Host.Step(3);
        Assert.Equal("closed", probe.Joined);
        Assert.True(f.Sim.Pending >= 1);       // the next interstitial loads at once
    }

    [Fact]
    public void AdMob_late_reward_is_taken_at_the_next_dismissal()
    {
        // Covers a reward that outlives its video. The flag isrewardcompleted is set by the report
        // and cleared at a dismissal that finds it set, so a reward arriving after its own
        // dismissal is credited to the next video.
        var settings = AdSimSettings.AlwaysFill(0.5);
        settings.LateReward.Add("ADMOB");
        using var f = AdsFixture.Start(settings);
        f.Advance(1);
        var admob = f.Adapter<AdmobController>();

        // The close reaches the frame before the late reward does: the first video ends without reward.
        var first = new CallbackProbe();
        admob.ShowRewarded(first.Completed, first.Closed);
        // Just past the video's length, so that it counts as watched and its Close button can be
        // pressed.
        f.Advance(settings.RewardedSeconds + 0.1f);
        f.Host.Press("HouseAds/Rewarded/Close");
        var queued = f.Worker.Count;
        // At least the close and the reward must be waiting, the reward last. With 2 queued,
        // Drain(1) delivers the close and leaves the reward behind.
        Assert.True(queued >= 2);
        f.Worker.Drain(queued - 1); // everything up to the close, not the reward
        f.Host.Step();
        Assert.Equal("closed", first.Joined);
        f.DeliverAdMob();               // the late reward arrives now and stays recorded
        Assert.True(admob.isrewardcompleted);

        // The next video is dismissed early, yet the recorded reward makes it count as earned.
        f.Advance(1);
        var second = new CallbackProbe();
        Assert.True(admob.ShowRewarded(second.Completed, second.Closed));
        f.Skip();
        f.DeliverAdMob();
        // This video was skipped, so the reward can only come from the flag left by the first one;
        // taking it clears the flag.
        Assert.Equal("completed", second.Joined);
        Assert.False(admob.isrewardcompleted);
    }

    [Fact]
    public void AdMob_native_failure_reaches_the_panel_on_the_main_thread()
    {
        using var f = AdsFixture.Start(beforeStart: fx => fx.Sim.Script("ADMOB", AdFormat.Native, AdLoadOutcome.Fail("no fill")));
        // -1 matches no thread, so the comparison also fails if the failure callback is not
        // called.
        int failedOn = -1;
        int main = Environment.CurrentManagedThreadId;
        f.Ads.ShowNative(null, null, null, _ => { }, () => failedOn = Environment.CurrentManagedThreadId);
        f.Host.Step();
        f.DeliverAdMob();
        Assert.Equal(main, failedOn);
        Assert.Equal(2, f.Host.LogSink.Infos.Count(l => l == "Native ad failed to load: no fill"));
    }

    [Fact]
    public void Fan_interstitial_that_failed_at_start_stays_unready_for_the_run()
    {
        using var f = AdsFixture.Start(beforeStart: fx => fx.Sim.Script("FAN", AdFormat.Interstitial, AdLoadOutcome.Fail("no fill")));
        // Five seconds would be ample for another load, so the adapter does not ask again by
        // itself after a failed first interstitial.
        f.Advance(5);
        Assert.False(f.Adapter<FanController>().IsInterReady());
        Assert.True(f.Host.LogSink.Contains("Interstitial ad failed to load with error: no fill"));
    }

    [Fact]
    public void Fan_banner_after_hide_is_not_shown_from_a_disposed_view()
    {
        using var f = AdsFixture.Start();
        var fan = f.Adapter<FanController>();
        fan.RequestBanner();
        f.Advance(1);
        Assert.True(fan.ShowBanner());
        Assert.Contains("FAN", f.Presenter.BannersShown);
        fan.HideBanner();
        // IsBannerReady alone does not tell whether a banner can be shown after HideBanner; the
        // result of ShowBanner does.
        Assert.True(fan.IsBannerReady());   // the flag stays set ...
        Assert.False(fan.ShowBanner());     // ... but a disposed view is not shown
        Assert.DoesNotContain("FAN", f.Presenter.BannersShown);
        // Hiding disposed the view, so a new request has to build and load another before a banner
        // can show again.
        fan.RequestBanner();
        f.Advance(1);
        Assert.True(fan.ShowBanner());
    }
}

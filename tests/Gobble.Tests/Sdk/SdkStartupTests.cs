/*
 * Runs SDKManager's start-up queue and its FirebaseManager and FacebookManager wrappers on a bare
 * headless host, without the game. Build makes a manager with either child optional; a test calls
 * Initialize, then answers the dependency check and the social init itself, stepping the host so
 * that queued answers are handled. The queue goes from the analytics check to the social init and
 * then to game analytics, and passes over a child that is absent. Results are read from the calls
 * and events the fake recorded and from the lines OnLog gathered.
 */
using Gobble.Engine.Logging;
using Gobble.Engine.Loop;
using Gobble.Engine.Platform;
using Gobble.Engine.Scenes;
using Xunit;

namespace Gobble.Tests.Sdk;

/// <summary>The services' start-up queue and the wrappers' log lines, on fake services a test answers by hand.</summary>
public sealed class SdkStartupTests : IDisposable
{
    static readonly string Long = new('$', 51);
    static readonly string Short = new('$', 33);

    readonly HeadlessHost host = new();
    readonly FakeSdkServices fake = new();
    readonly List<string> lines = new();

    /// <summary>
    /// xunit builds a new instance for each test, so the fake and the line list start empty. The
    /// log event is static: without the removal in Dispose, lines of later tests would still reach
    /// this instance.
    /// </summary>
    public SdkStartupTests()
    {
        fake.Install();
        Log.Written += OnLog;
    }

    /// <summary>
    /// Only lines starting with a dollar sign are kept, since other engine output would upset the
    /// exact comparisons of the list.
    /// </summary>
    void OnLog(LogLevel level, string message)
    {
        if (message.StartsWith('$')) lines.Add(message);
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        host.Dispose();
    }

    /// <summary>
    /// The children are attached differently: the analytics one is also assigned to the manager's
    /// Firebase member, while the social one is merely placed under the manager's object.
    /// </summary>
    static SDKManager Build(bool firebase, bool facebookChild)
    {
        var obj = new SceneObject("SDKManager");
        var manager = obj.AddComponent<SDKManager>();
        if (firebase) manager.Firebase = new SceneObject("FirebaseManager", obj.transform).AddComponent<FirebaseManager>();
        if (facebookChild) new SceneObject("FacebookManager", obj.transform).AddComponent<FacebookManager>();
        return manager;
    }

    public static TheoryData<string> Failures => new() { "check unavailable", "check throws", "social init fails", "no social child" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_step_logs_its_line_and_the_queue_goes_on_to_game_analytics(string failure)
    {
        var manager = Build(firebase: true, facebookChild: failure != "no social child");
        fake.initSucceeds = failure != "social init fails";
        var ended = 0;
        manager.Initialize(() => ended++);
        switch (failure)
        {
            case "check unavailable": fake.AnswerCheck(DependencyStatus.UnavailableMissing); break;
            // AnswerCheck can only deliver a status, so the exception is set directly on the task.
            // It has to surface in the log as UnavailableOther.
            case "check throws": fake.dependencyCheck.SetException(new InvalidOperationException("no services here")); break;
            default: fake.AnswerCheck(DependencyStatus.Available); break;
        }
        // Both kinds of failed check log an error, which the host is told to expect; a failed
        // social init needs no such notice.
        if (failure.StartsWith("check")) host.ExpectError("Could not resolve all Firebase dependencies");
        // Handling the answer is what leads on to the social init, so the steps come first:
        // CompleteInit throws while no init is pending. Without the social child none ever is,
        // hence the condition.
        host.Step(2);
        if (failure != "no social child") fake.CompleteInit();

        Assert.Equal("ga.init", fake.calls[^1]);
        Assert.Equal(1, ended);
        var expected = failure switch
        {
            "check unavailable" => $"{Long} Could not resolve all Firebase dependencies: UnavailableMissing",
            "check throws" => $"{Long} Could not resolve all Firebase dependencies: UnavailableOther",
            "social init fails" => $"{Short} Facebook Init === IsInitialized === false",
            _ => $"{Long} FirebaseManager Initialize Available",
        };
        Assert.Contains(expected, lines);
        if (failure == "social init fails") Assert.DoesNotContain("fb.activate", fake.calls);
        // The trailing space matters: a 51-sign line also begins with 33 dollar signs, but its
        // next character is another dollar sign, so only Facebook lines match.
        if (failure == "no social child") Assert.DoesNotContain(lines, l => l.StartsWith(Short + " "));
    }

    [Fact]
    public void Without_the_analytics_app_the_social_step_starts_at_once_and_without_both_game_analytics_does()
    {
        Build(firebase: false, facebookChild: true).Initialize(null);
        // No host step has run, so the social init must have been called before Initialize
        // returned.
        Assert.Equal(new[] { "fb.init" }, fake.calls);
        // The first manager is still SDKManager.Instance, so it is destroyed at once, before the
        // second is built.
        SceneObject.DestroyImmediate(SDKManager.Instance!.sceneObject);

        var ended = 0;
        Build(firebase: false, facebookChild: false).Initialize(() => ended++);
        // The fake keeps its record across both managers: fb.init comes from the first, and only
        // ga.init from the second.
        Assert.Equal(new[] { "fb.init", "ga.init" }, fake.calls);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void On_an_iPhone_nothing_starts_until_the_tracking_answer_comes()
    {
        PlatformInfo.platform = RuntimePlatform.IPhone;
        var manager = Build(firebase: true, facebookChild: true);
        manager.Initialize(null);
        host.Step(5);
        Assert.Empty(fake.calls);
        Assert.Equal(new[] { $"{Long} SDKManager Initialize Start" }, lines);

        // The value passed is -7, and the check is called within this very call, before another
        // step.
        manager.AuthorizationTrackingReceived(-7);
        Assert.Equal(new[] { "check" }, fake.calls);
    }

    [Fact]
    public void An_already_initialized_social_service_takes_the_short_path_and_calls_back_at_once()
    {
        fake.IsInitialized = true;
        var ended = 0;
        Build(firebase: false, facebookChild: true).Initialize(() => ended++);
        Assert.Equal(1, ended);
        Assert.Equal(new[] { "fb.activate", "fb.tracking True", "fb.event fb_mobile_activate_app", "ga.init" }, fake.calls);
        Assert.Equal($"{Short} Facebook IsInitialized === true", lines[1]);
    }

    [Fact]
    public void Events_before_the_check_and_after_a_failed_one_are_dropped()
    {
        var manager = Build(firebase: true, facebookChild: false);
        manager.Initialize(null);
        // This event is dropped rather than held back: after the check succeeds, only the two
        // later names are in the record.
        manager.Log("early", null);
        fake.AnswerCheck(DependencyStatus.Available);
        host.Step();
        manager.Log("named", null);
        manager.Log("with", [new FirebaseParameter("stage", 3)]);
        Assert.Equal(new[] { "named", "with" }, fake.events.Select(e => e.name));
        // A null parameter list goes through the overload without parameters, which the fake
        // records as null. The int 3 given to the other event comes back as a long.
        Assert.Null(fake.events[0].parameters);
        Assert.Equal(3L, fake.events[1].parameters![0].value);

        var failed = new SceneObject("lonely").AddComponent<FirebaseManager>();
        // A completed TaskCompletionSource cannot be answered again, so a fresh one must be in
        // place before Initialize asks for its task.
        fake.dependencyCheck = new TaskCompletionSource<DependencyStatus>();
        failed.Initialize(null);
        fake.AnswerCheck(DependencyStatus.UnavailableDisabled);
        host.ExpectError("Could not resolve all Firebase dependencies: UnavailableDisabled");
        host.Step();
        failed.Log("late", null);
        Assert.DoesNotContain(fake.events, e => e.name == "late");
    }

    [Fact]
    public void The_social_calls_without_a_caller_log_their_lines()
    {
        var facebook = new SceneObject("FacebookManager").AddComponent<FacebookManager>();
        // Only the direct app link returns this URL; the fake's deferred link always answers null,
        // which gives the second, empty attribution line.
        fake.appLinkUrl = "app://install";
        facebook.CheckFacebookAttribution();
        facebook.Login();
        // The first Login got the fake's unsuccessful result and logged a failure. With this flag
        // set, the second logs the user id instead.
        fake.IsLoggedIn = true;
        fake.CurrentAccessTokenUserId = "42";
        facebook.Login();
        facebook.Logout();
        facebook.TrackPurchase(1.5f, "KRW");
        facebook.TrackLevelCompleted(7);
        host.ExpectError("Facebook Login Fail");

        Assert.Equal(new[]
        {
            $"{Short} Facebook Install Attribution URL: app://install",
            $"{Short} No install attribution data found.",
            $"{Short} Facebook Login Fail",
            $"{Short} Facebook Login === 42",
            $"{Short} Facebook Logout ===",
            $"{Short} Facebook Purchase Event Sent === Amount : 1.5, Currency : KRW",
            $"{Short} Facebook Level Completed Event Sent === Level : 7",
        }, lines);
        Assert.Contains("fb.login public_profile,email", fake.calls);
        Assert.Equal(7, fake.appEvents.Single(e => e.name == "LevelCompleted").parameters!["level"]);
    }
}

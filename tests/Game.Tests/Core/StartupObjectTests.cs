/*
 * Checks the objects that exist from startup: the loading curtain, the project context and the
 * bootstrapper that runs coroutines. Each test boots a game to a given state, finds the live
 * object and drives it by stepping frames. Most of the curtain tests rest on one rule: Hide lowers
 * alpha by 0.03 at a time and deactivates the object at the end, while Show puts it back to active
 * and opaque at once. The rest cover purchase subscriptions, the per-frame callback and routines
 * that outlive a scene.
 */
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.IAP;
using CodeBase.Infrastructure.States;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.Core;

public class StartupObjectTests
{
    [Fact]
    public void The_curtain_is_shown_at_start_and_fades_out_in_0_03_steps()
    {
        using var game = new GameHarness().Boot<LoadGameSceneState>();
        var curtain = EngineObject.FindObjectOfType<LoadingCurtain>()!;
        Assert.True(curtain.GameObject.ActiveSelf);
        Assert.Equal(1f, curtain.Alpha);

        curtain.Hide();
        // The first step is taken inside Hide itself, with no frame between: 1 - 0.03 = 0.97.
        Assert.Equal(0.97f, curtain.Alpha, 3);
        game.StepSeconds(0.5f);
        Assert.True(curtain.GameObject.ActiveSelf);
        // Half a second holds about 17 steps, which puts alpha near 0.5. The wide range leaves
        // room for where the frames fall.
        Assert.InRange(curtain.Alpha, 0.3f, 0.9f);
        Assert.True(game.Host.StepUntil(() => !curtain.GameObject.ActiveSelf, 180));
        // Alpha may end below zero: 33 steps reach only 0.01, and the 34th takes it to about
        // -0.02.
        Assert.True(curtain.Alpha <= 0);

        curtain.Show();
        Assert.Equal((true, 1f), (curtain.GameObject.ActiveSelf, curtain.Alpha));
    }

    [Theory]
    [InlineData(60)]
    [InlineData(45)]
    [InlineData(20)]
    public void The_fade_lasts_its_34_steps_of_0_03_s_whatever_the_frame_rate(int framesPerSecond)
    {
        // Past the level load, which shows and hides the curtain itself.
        using var game = new GameHarness().Boot<BuildingAndRestoreState>();
        // The level load may already have hidden the curtain by this state, so the search has to
        // include inactive objects.
        var curtain = EngineObject.FindObjectOfType<LoadingCurtain>(includeInactive: true)!;
        Assert.True(game.Host.StepUntil(() => !curtain.GameObject.ActiveSelf, 180));
        curtain.Show();
        game.Host.FrameTime = 1f / framesPerSecond;
        double start = Time.TimeAsDouble;
        var seen = new List<float>();
        curtain.Hide();
        Assert.True(game.Host.StepUntil(() =>
        {
            if (curtain.GameObject.ActiveSelf) seen.Add(curtain.Alpha);
            return !curtain.GameObject.ActiveSelf;
        }, 180));

        double lasted = Time.TimeAsDouble - start;
        // 34 steps of 0.03 s make 1.02 s. The end can only be noticed on a frame, so up to one
        // frame more is allowed, and 1e-4 covers rounding.
        Assert.InRange(lasted, 34 * 0.03 - 1e-4, 34 * 0.03 + game.Host.FrameTime + 1e-4);
        // The same steps of alpha, several in one frame when a frame is longer than a step.
        Assert.All(seen.Where(alpha => alpha > 0), alpha => Assert.Equal(MathF.Round((1f - alpha) / 0.03f), (1f - alpha) / 0.03f, 2));
        // Equal neighbours are allowed, because a frame shorter than a step can leave alpha as it
        // was.
        Assert.True(seen.Zip(seen.Skip(1)).All(pair => pair.Second <= pair.First));
    }

    [Fact]
    public void Showing_the_curtain_while_it_fades_keeps_it_up_until_it_is_hidden_again()
    {
        using var game = new GameHarness().Boot<LoadGameSceneState>();
        var curtain = EngineObject.FindObjectOfType<LoadingCurtain>()!;
        curtain.Hide();
        game.StepSeconds(0.3f);
        curtain.Show();
        // Two seconds is longer than a whole fade of 1.02 s, so a fade that Show had failed to
        // stop would have hidden the curtain by now.
        game.StepSeconds(2f);
        Assert.Equal((true, 1f), (curtain.GameObject.ActiveSelf, curtain.Alpha));

        curtain.Hide();
        Assert.True(game.Host.StepUntil(() => !curtain.GameObject.ActiveSelf, 180));
    }

    [Fact]
    public void The_curtain_covers_the_screen_only_while_it_is_up_opaque_and_its_backdrop_fills_the_screen()
    {
        using var game = new GameHarness().Boot<LoadGameSceneState>();
        var curtain = EngineObject.FindObjectOfType<LoadingCurtain>()!;
        var covers = ScreenCovers.Of(game.Runtime);
        game.Step();
        var fill = RectTransformUtility.ScreenBounds(curtain.Backdrop!.RectTransform);
        Assert.Equal((0f, 0f, (float)Screen.Width, (float)Screen.Height), (fill.X, fill.Y, fill.Width, fill.Height));
        Assert.True(covers.Covered);

        // Each way the world could show through: a fade begun, a backdrop let through, or taken away.
        curtain.Hide();
        // True without a step, since Hide has already lowered alpha to 0.97. Each change below is
        // undone before the next, so every check has a single cause.
        Assert.False(covers.Covered);
        curtain.Show();
        Assert.True(covers.Covered);
        curtain.Backdrop.Alpha = 0.99f;
        Assert.False(covers.Covered);
        curtain.Backdrop.Alpha = 1f;
        curtain.Backdrop.GameObject.SetActive(false);
        Assert.False(covers.Covered);
        curtain.Backdrop.GameObject.SetActive(true);
        curtain.GameObject.SetActive(false);
        Assert.False(covers.Covered);
        curtain.Show();
        Assert.True(covers.Covered);
        curtain.Hide();
        Assert.True(game.Host.StepUntil(() => !curtain.GameObject.ActiveSelf, 180));
        Assert.False(covers.Covered);
    }

    [Fact]
    public void Hiding_a_transparent_curtain_deactivates_it_at_once()
    {
        using var game = new GameHarness().Boot<LoadGameSceneState>();
        var curtain = EngineObject.FindObjectOfType<LoadingCurtain>()!;
        curtain.Alpha = 0;
        curtain.Hide();
        // No frame is stepped after Hide, so at alpha 0 the object is switched off within the call
        // instead of by a fade.
        Assert.False(curtain.GameObject.ActiveSelf);
    }

    [Fact]
    public void Init_listener_drops_earlier_purchase_subscribers_and_announces_itself()
    {
        using var game = new GameHarness().Boot<LoadGameSceneState>();
        var context = ProjectContext.Instance!;
        int announced = 0, early = 0, late = 0;
        context.OnIAPListenerInitialized += () => announced++;
        // Subscribed before InitListener, so the purchase below must not reach it. The second
        // handler is added after that call and must be reached.
        context.IAPListener!.OnPurchaseComplete += _ => early++;

        context.InitListener();
        context.IAPListener.OnPurchaseComplete += _ => late++;
        context.IAPListener.PurchaseCompleted(new IAPProduct("com.quelvar.noads", "$1.99", 1.99m, "USD"));

        Assert.Equal((1, 0, 1), (announced, early, late));
    }

    [Fact]
    public void The_context_raises_its_per_frame_callback_and_the_frame_rate_is_set()
    {
        using var game = new GameHarness().Boot<LoadGameSceneState>();
        int frames = 0;
        ProjectContext.Instance!.OnUpdate += () => frames++;
        game.Step(120);
        Assert.Equal(120, frames);
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.False(Time.VSync);
        // The smoothed or raw figure aside, the display has to read one frame at the target rate,
        // about 0.017 s, after 120 equal frames.
        Assert.Equal(1f / 60f, EngineObject.FindObjectOfType<FPSDisplay>()!.deltaTime, 3);
    }

    [Fact]
    public void Routines_started_through_the_runner_survive_scene_loads_and_stop_by_routine()
    {
        using var game = new GameHarness().Boot<LoadGameSceneState>();
        ICoroutineRunner runner = EngineObject.FindObjectOfType<GameBootstrapper>()!;
        int ticks = 0;
        // Never ends by itself, so ticks stops rising only when the runner stops advancing it.
        System.Collections.IEnumerator Count() { while (true) { ticks++; yield return null; } }
        // Kept in a variable because StopCoroutine has to be given the same enumerator object;
        // another call to Count would make a new one.
        var routine = Count();
        runner.StartCoroutine(routine);

        game.Runtime.Scenes.LoadSceneAsync("Main");
        game.Step(4);
        Assert.Equal("Main", game.Runtime.Scenes.ActiveScene.Name);
        Assert.True(ticks >= 4, $"ticks {ticks}");

        runner.StopCoroutine(routine);
        // Taken after the stop and compared three frames later, so a routine that was still
        // running would show as a higher count.
        int stopped = ticks;
        game.Step(3);
        Assert.Equal(stopped, ticks);
    }
}

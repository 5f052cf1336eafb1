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
        Assert.Equal(0.97f, curtain.Alpha, 3);
        game.StepSeconds(0.5f);
        Assert.True(curtain.GameObject.ActiveSelf);
        Assert.InRange(curtain.Alpha, 0.3f, 0.9f);
        Assert.True(game.Host.StepUntil(() => !curtain.GameObject.ActiveSelf, 180));
        Assert.True(curtain.Alpha <= 0);

        curtain.Show();
        Assert.Equal((true, 1f), (curtain.GameObject.ActiveSelf, curtain.Alpha));
    }

    [Fact]
    public void Showing_the_curtain_while_it_fades_keeps_it_up_until_it_is_hidden_again()
    {
        using var game = new GameHarness().Boot<LoadGameSceneState>();
        var curtain = EngineObject.FindObjectOfType<LoadingCurtain>()!;
        curtain.Hide();
        game.StepSeconds(0.3f);
        curtain.Show();
        game.StepSeconds(2f);
        Assert.Equal((true, 1f), (curtain.GameObject.ActiveSelf, curtain.Alpha));

        curtain.Hide();
        Assert.True(game.Host.StepUntil(() => !curtain.GameObject.ActiveSelf, 180));
    }

    [Fact]
    public void Hiding_a_transparent_curtain_deactivates_it_at_once()
    {
        using var game = new GameHarness().Boot<LoadGameSceneState>();
        var curtain = EngineObject.FindObjectOfType<LoadingCurtain>()!;
        curtain.Alpha = 0;
        curtain.Hide();
        Assert.False(curtain.GameObject.ActiveSelf);
    }

    [Fact]
    public void Init_listener_drops_earlier_purchase_subscribers_and_announces_itself()
    {
        using var game = new GameHarness().Boot<LoadGameSceneState>();
        var context = ProjectContext.Instance!;
        int announced = 0, early = 0, late = 0;
        context.OnIAPListenerInitialized += () => announced++;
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
        Assert.Equal(1f / 60f, EngineObject.FindObjectOfType<FPSDisplay>()!.deltaTime, 3);
    }

    [Fact]
    public void Routines_started_through_the_runner_survive_scene_loads_and_stop_by_routine()
    {
        using var game = new GameHarness().Boot<LoadGameSceneState>();
        ICoroutineRunner runner = EngineObject.FindObjectOfType<GameBootstrapper>()!;
        int ticks = 0;
        System.Collections.IEnumerator Count() { while (true) { ticks++; yield return null; } }
        var routine = Count();
        runner.StartCoroutine(routine);

        game.Runtime.Scenes.LoadSceneAsync("Main");
        game.Step(4);
        Assert.Equal("Main", game.Runtime.Scenes.ActiveScene.Name);
        Assert.True(ticks >= 4, $"ticks {ticks}");

        runner.StopCoroutine(routine);
        int stopped = ticks;
        game.Step(3);
        Assert.Equal(stopped, ticks);
    }
}

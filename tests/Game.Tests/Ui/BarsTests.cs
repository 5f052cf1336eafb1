using CodeBase.Combat;
using CodeBase.UI.Elements;
using Quelvar.Content.UI;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Ui;

public class BarsTests
{
    [Fact]
    public void The_combat_slider_counts_kills_between_this_stage_and_the_next()
    {
        using var f = new UiFixture();
        var progress = f.Hud.CombatProgress;
        progress.SetCurrentLevel(7, complete: false);
        Assert.Equal(("8", "9", true), (progress.FromLevel!.Text, progress.ToLevel!.Text, progress.ToLevel.GameObject.ActiveSelf));
        progress.SetCurrentLevel(7, complete: true);
        Assert.Equal("8", progress.FromLevel.Text);
        Assert.False(progress.ToLevel.GameObject.ActiveSelf);

        progress.UpdateSlider(3);
        progress.InitSlider(12);
        Assert.Equal((12f, 0f), (progress.Slider!.MaxValue, progress.Slider.Value));
        progress.UpdateSlider(9);
        Assert.Equal(0.75f, progress.Slider.NormalizedValue, 3);
    }

    [Fact]
    public void The_station_bar_fills_one_step_ahead_of_the_reported_deaths()
    {
        using var f = new UiFixture();
        var bar = f.Hud.StationProgressBarUi;
        bar.Init(5, 0, "Old Depot");
        Assert.Equal(("Old Depot", 0f), (bar._stationNameText!.Text, bar._filledImg!.FillAmount));
        // Reported before the death being counted: the first death fills 1/5.
        bar.UpdateProgress(0);
        f.Host.StepSeconds(0.15f);
        Assert.Equal(0.2f, bar._filledImg.FillAmount, 3);
        bar.UpdateProgress(4);
        f.Host.StepSeconds(0.15f);
        Assert.Equal(1f, bar._filledImg.FillAmount, 3);
    }

    [Theory]
    // A plain boss: the fill follows the health left.
    [InlineData(false, 200f, new[] { 50f, 30f }, 0.6f)]
    // A dividing boss of 100 whose parts have 60 more: each point takes 1/160 off at once.
    [InlineData(true, 160f, new[] { 80f, 40f }, 0.25f)]
    // Below 0.21 the dividing boss's bar runs out.
    [InlineData(true, 160f, new[] { 80f, 50f }, 0f)]
    public void The_boss_bar_loses_the_damage_dealt(bool divider, float health, float[] hits, float fill)
    {
        using var f = new UiFixture();
        var bar = f.Hud.StationBossProgressBar;
        bar.Init(health, 1, "Big Ned", divider);
        foreach (var hit in hits) bar.UpdateBossHpProgress(hit);
        f.Host.StepSeconds(0.15f);
        Assert.Equal(fill, bar._filledImg!.FillAmount, 3);
    }

    private static (Health Health, ActorUI Ui, HpBar Bar) Actor(bool player = false, bool boss = false)
    {
        var go = new GameObject(player ? "Hero" : "Zombie");
        var health = go.AddComponent<Health>();
        health.Max = 40;
        health.Restore();
        var damager = go.AddComponent<Damager>();
        damager.Health = health;
        damager.IsPlayer = player;
        damager.IsBoss = boss;
        var bar = HpBarTemplate.Attach(go, 2f, 1f, HpBarTemplate.EnemyFill, damager);
        return (health, go.GetComponent<ActorUI>()!, bar);
    }

    [Fact]
    public void An_enemy_bar_shows_its_health_and_hides_a_second_after_the_last_change()
    {
        using var f = new UiFixture();
        var (health, ui, bar) = Actor();
        Assert.False(bar.Visible);
        // Nothing to wait for: the driver takes no update until a hit gives it a bar to hide.
        f.Host.Step();
        Assert.False(ui.Enabled || bar.Enabled);

        health.TakeDamage(10);
        Assert.True(bar.Visible);
        Assert.True(ui.Enabled && bar.Enabled);
        Assert.Equal(0.75f, bar.ImageCurrent!.FillAmount, 3);
        f.Host.StepSeconds(0.7f);
        // A change within the second starts the wait again.
        health.TakeDamage(10);
        f.Host.StepSeconds(0.7f);
        Assert.True(bar.Visible);
        Assert.Equal(0.5f, bar.ImageCurrent.FillAmount, 3);
        f.Host.StepSeconds(0.4f);
        Assert.False(bar.Visible);
        Assert.False(ui.Enabled || bar.Enabled);

        // A restore shows the full bar again without showing it.
        health.Restore();
        Assert.Equal(1f, bar.ImageCurrent.FillAmount, 3);
        Assert.False(bar.Visible);
    }

    [Fact]
    public void The_player_bar_never_hides_and_a_boss_hit_lowers_the_hud_boss_bar()
    {
        using var f = new UiFixture();
        var hero = Actor(player: true);
        hero.Health.TakeDamage(30);
        f.Host.StepSeconds(2f);
        Assert.True(hero.Bar.Visible);
        Assert.Equal(0.25f, hero.Bar.ImageCurrent!.FillAmount, 3);

        var bossBar = f.Hud.StationBossProgressBar;
        bossBar.Init(40, 1, "Boss", divider: false);
        var boss = Actor(boss: true);
        // Only the damage actually taken counts: the last 4 points of a 30-point hit.
        boss.Health.TakeDamage(36);
        boss.Health.TakeDamage(30);
        f.Host.StepSeconds(0.15f);
        Assert.Equal(0f, bossBar._filledImg!.FillAmount, 3);
        Assert.Equal(0f, bossBar._maxHp, 3);

        // Once the actor is gone its health no longer reaches the bar.
        var (health, ui, _) = Actor();
        EngineObject.Destroy(ui);
        f.Host.Step();
        health.TakeDamage(5);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_slider_bar_takes_the_segment_marks_of_its_maximum()
    {
        using var f = new UiFixture();
        var go = new GameObject("Bar");
        var bar = go.AddComponent<HpBar>();
        var slider = new GameObject("Slider", go.Transform).AddComponent<Slider>();
        bar.Slider = slider;
        bar.UseSlider = true;
        bar.BarMask = new GameObject("Mask", go.Transform).AddComponent<Image>();
        var five = new Sprite(UiRendererTexture(), new Rect(0, 0, 1, 1), "Five");
        bar.HPBarBars = new[] { new HPBarBarsData { Count = 3 }, new HPBarBarsData { Count = 5, Sprite = five } };

        bar.SetValue(2, 5, restore: true);
        Assert.Equal((5f, 2f), (slider.MaxValue, slider.Value));
        Assert.Same(five, bar.BarMask.Sprite);
        // A maximum with a row but no sprite leaves the marks as they were.
        bar.SetSliderMax(3);
        Assert.Same(five, bar.BarMask.Sprite);
        bar.SetValue(1, 3, restore: false);
        Assert.Equal((3f, 1f), (slider.MaxValue, slider.Value));
    }

    private static Texture2D UiRendererTexture() => new(1, 1, "Marks");
}

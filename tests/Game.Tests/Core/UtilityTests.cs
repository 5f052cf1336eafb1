/*
 * Checks small helpers for bonus text, dates, turning, layers and tween cancelling. Tests that
 * create objects or tweens open a HeadlessHost first and keep it until they end.
 */
using System.Numerics;
using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Core;

public class UtilityTests
{
    [Theory]
    [InlineData(SkinBonusType.WeaponDamage, "% Damage")]
    [InlineData(SkinBonusType.WeaponFireRate, "% Fire Rate")]
    [InlineData(SkinBonusType.Coins, "% Gold")]
    [InlineData(SkinBonusType.Health, " Health")]
    [InlineData(SkinBonusType.Crystals, "")]
    [InlineData(SkinBonusType.None, "")]
    public void Skin_bonus_suffixes(SkinBonusType type, string text) => Assert.Equal(text, type.GetText());

    [Fact]
    public void End_of_day_is_the_last_millisecond_of_the_same_date() =>
        Assert.Equal(new DateTime(2026, 3, 5, 23, 59, 59, 999), new DateTime(2026, 3, 5, 10, 0, 0).EndOfDay());

    [Theory]
    [InlineData(0, 5, 0)]
    [InlineData(5, 0, 90)]
    [InlineData(0, -5, 180)]
    [InlineData(-5, 0, 270)]
    public void Look_to_target_turns_about_the_vertical_axis_only(float x, float z, float heading)
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner").Transform;
        // The starting pitch of 10 and the target height of 3 are there to be ignored: only Y may
        // change. Headings run from +Z towards +X, so x = 5 gives 90 and x = -5 gives 270, not
        // -90.
        owner.EulerAngles = new Vector3(10, 0, 0);
        owner.LookToTarget(new Vector3(x, 3, z));
        Assert.Equal(heading, owner.EulerAngles.Y, 2);
        Assert.Equal(10, owner.EulerAngles.X, 2);
    }

    [Fact]
    public void Layer_tests_read_the_object_layer_bit()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("g") { Layer = 8 };
        // The argument is a bit mask, not a layer number: layer 8 matches 1 << 8, and a mask of 0
        // matches no layer.
        Assert.True(go.IsLayer(1 << 8));
        Assert.False(go.IsLayer(0));
    }

    [Fact]
    public void Kill_me_cancels_a_pending_call_and_ignores_absent_or_finished_ones()
    {
        using var host = new HeadlessHost();
        // The cancelled call would add 1 and the finished one adds 10, so a total of 10 proves
        // that only the second ran, and ran once.
        int runs = 0;
        var pending = Tween.DelayedCall(0.1f, () => runs++);
        pending.KillMe();
        ((Tween?)null).KillMe();
        var finished = Tween.DelayedCall(0.01f, () => runs += 10);
        host.StepSeconds(0.2f);
        finished.KillMe();
        Assert.Equal(10, runs);
    }
}

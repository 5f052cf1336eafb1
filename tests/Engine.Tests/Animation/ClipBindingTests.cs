using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Animation;

public class ClipBindingTests
{
    [Fact]
    public void An_euler_track_gives_the_rotation_of_exactly_the_angles_it_sampled_whatever_came_before()
    {
        // The rigs sharing a binding ask one after another: a held angle is answered from the last ask, and any
        // other angles, even ones that compare equal as numbers (-0 and 0), are turned anew.
        var clip = new AnimationClip("Wave", 1f).AddEuler("Arm", 0, 10, 0, 0).AddEuler("Arm", 1, 40, 90, -5);
        var binding = new ClipBinding(clip, [0]);
        var asks = new[]
        {
            new Vector4(10, 0, 0, 0), new Vector4(10, 0, 0, 0), new Vector4(25, 45, -2.5f, 0), new Vector4(10, 0, 0, 0),
            new Vector4(10, -0f, 0, 0), new Vector4(10, 0, -0f, 0), new Vector4(-0f, 0, 0, 0), new Vector4(0, 0, 0, 0),
            new Vector4(25, 45, -2.5f, 0), new Vector4(25, 45, -2.5000002f, 0),
        };
        foreach (var degrees in asks)
        {
            var expected = MathUtil.FromEuler(new Vector3(degrees.X, degrees.Y, degrees.Z));
            var got = binding.EulerRotation(0, degrees);
            Assert.Equal(Bits(expected), Bits(got));
        }
    }

    private static string Bits(Quaternion q) =>
        $"{BitConverter.SingleToInt32Bits(q.X):X8} {BitConverter.SingleToInt32Bits(q.Y):X8} {BitConverter.SingleToInt32Bits(q.Z):X8} {BitConverter.SingleToInt32Bits(q.W):X8}";
}

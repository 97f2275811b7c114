/*
 * Tests the driver's two-bone arm solver twice: directly through the static Solve with plain
 * points, and through the component, which has to bring both hands onto a turning wheel on each
 * frame.
 */
using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.vehicle;

public class PlayerDriverIKTests
{
    /// <summary>
    /// The two bones of 0.3 reach 0.6 at most. The first target is about 0.447 away and the second
    /// 0.59, so both can be gripped; the third is about 0.95 away and cannot.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0f, 0.2f, true)] // within reach: the hand is on the grip
    [InlineData(0.59f, 0f, 0f, true)] // almost straight
    [InlineData(0.9f, 0.1f, 0.3f, false)] // out of reach: a straight arm pointing at it
    public void The_arm_keeps_its_lengths_and_bends_its_elbow_towards_the_hint(float x, float y, float z, bool reaches)
    {
        var shoulder = new Vector3(0f, 1f, 0f);
        var target = shoulder + new Vector3(x, y, z);
        var hint = new Vector3(0f, -1f, 0f);
        var (elbow, hand) = PlayerDriverIK.Solve(shoulder, target, 0.3f, 0.3f, hint);

        Assert.Equal(0.3f, Vector3.Distance(shoulder, elbow), 3);
        Assert.Equal(0.3f, Vector3.Distance(elbow, hand), 3);
        if (reaches)
        {
            Assert.True(Vector3.Distance(hand, target) < 1e-3f, $"hand at {hand}, grip at {target}");
            var axis = Vector3.Normalize(target - shoulder);
            // Taking away the part along the shoulder-to-grip axis leaves the sideways bend of the
            // elbow, which must not point against the hint.
            var bend = elbow - shoulder - Vector3.Dot(elbow - shoulder, axis) * axis;
            Assert.True(Vector3.Dot(bend, hint) >= 0f, $"the elbow at {elbow} bends away from the hint");
        }
        else
        {
            // Out of reach, the hand cannot match the target, so just the directions from the
            // shoulder are compared.
            Assert.Equal(0f, Vector3.Distance(Vector3.Normalize(hand - shoulder), Vector3.Normalize(target - shoulder)), 3);
        }
    }

    [Fact]
    public void The_hands_follow_the_wheel_as_it_turns()
    {
        using var fixture = new SceneFixture();
        var driver = new GameObject("driver").AddComponent<PlayerDriverIK>();
        var wheel = new GameObject("wheel").Transform;
        wheel.Position = new Vector3(0f, 1f, 0.45f);
        driver.steeringWheel = wheel;
        // Gives a reach of 0.72, while the wheel's centre is about 0.58 from either shoulder.
        driver.upperArm = driver.forearm = 0.36f;
        Transform Bone(string name, Vector3 at)
        {
            var t = new GameObject(name).Transform;
            t.Position = at;
            return t;
        }
        driver.leftShoulder = Bone("left shoulder", new Vector3(-0.2f, 1.3f, 0f));
        driver.rightShoulder = Bone("right shoulder", new Vector3(0.2f, 1.3f, 0f));
        // Elbows and hands start at the origin, so their later places come from the solver.
        driver.leftElbow = Bone("left elbow", Vector3.Zero);
        driver.leftHand = Bone("left hand", Vector3.Zero);
        driver.rightElbow = Bone("right elbow", Vector3.Zero);
        driver.rightHand = Bone("right hand", Vector3.Zero);

        foreach (var angle in new[] { 0f, 90f, -45f })
        {
            // The wheel turns about its column (forward).
            wheel.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * Mathf.Deg2Rad);
            fixture.Frame();
            // The grip is local to the wheel, so TransformPoint carries it round with the
            // rotation.
            Assert.True(Vector3.Distance(driver.leftHand.Position, wheel.TransformPoint(driver.leftGrip)) < 1e-3f, $"left hand off the wheel at {angle}°");
            Assert.True(Vector3.Distance(driver.rightHand.Position, wheel.TransformPoint(driver.rightGrip)) < 1e-3f, $"right hand off the wheel at {angle}°");
            // The left shoulder is at x = -0.2, so the elbow must stay left of -0.15.
            Assert.True(driver.leftElbow.Position.X < driver.leftShoulder.Position.X + 0.05f, "the left elbow crosses over");
        }
    }
}

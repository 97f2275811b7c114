/*
 * Checks an arrow that points at a target over stepped frames: when it is drawn, which way it
 * turns and when it sends messages. The constructor gives an Arrow a separate model and renderer
 * and catches its messages in a list. The tests then call PointTo, step the fixture and read the
 * model and the list, changing the distance by moving the target or the model.
 */
using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.Navigation;

public sealed class ArrowTests : IDisposable
{
    private readonly SceneFixture fixture = new(step: 0.1f);
    private readonly Arrow arrow;
    private readonly Transform model;
    private readonly Transform target;
    private readonly List<string> shown = new();

    public ArrowTests()
    {
        model = fixture.Object("arrow model").Transform;
        var renderer = MeshRenderer.Attach(model.GameObject, Mesh.Box(1, 1, 2), new Material("arrow", Color.White));
        target = fixture.Object("target").Transform;
        arrow = fixture.Add<Arrow>("arrow", a =>
        {
            a.arrow = model;
            a.arrowRenderer = renderer;
            a.messageLine = shown.Add;
        });
        fixture.Frame();
    }

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData(11f, true)]
    [InlineData(9f, false)]
    public void The_arrow_is_drawn_only_farther_than_ten_units_from_its_target(float distance, bool drawn)
    {
        // The factors 0.6 and 0.8 form a 3-4-5 triangle, so the target lies the given distance
        // from the origin: 11 gives (6.6, 0, 8.8).
        target.Position = new Vector3(distance * 0.6f, 0, distance * 0.8f);
        arrow.PointTo(target, string.Empty, string.Empty);
        fixture.Frame();

        // Being close switches off the renderer while the model object stays active; Reset is what
        // deactivates the object.
        Assert.True(model.GameObject.ActiveSelf);
        Assert.Equal(drawn, arrow.arrowRenderer!.Enabled);
        Assert.Equal(Rotations.YawOf(Rotations.LookRotation(target.Position)), Rotations.YawOf(model.Rotation), 2);
    }

    [Fact]
    public void Far_away_the_reminder_comes_at_once_again_after_30_s_then_no_more_until_the_truck_has_been_near()
    {
        target.Position = new Vector3(0, 0, 400);
        arrow.PointTo(target, "take the trailer", "you are too far");
        Assert.Equal(["take the trailer"], shown);

        var times = new List<float>();
        // At 0.1 s a frame, t stamps the frame in which a message was added. Running to 100 s
        // leaves room for an unwanted third reminder to show up.
        for (var t = 0.1f; t < 100f; t += 0.1f)
        {
            var before = shown.Count;
            fixture.Frame();
            if (shown.Count > before) times.Add(t);
        }
        Assert.Equal(2, times.Count);
        Assert.True(times[0] < 0.15f, $"first reminder after {times[0]:0.0} s");
        Assert.InRange(times[1] - times[0], 30f, 30.3f);

        // Back within 150, then away again: a new spell with two more.
        model.Position = new Vector3(0, 0, 300);
        fixture.Frame();
        model.Position = Vector3.Zero;
        fixture.RunSeconds(40f);
        // The opening message and two reminders make 3; the new spell adds one at once and one
        // after 30 s, both within the 40 s.
        Assert.Equal(5, shown.Count);
        Assert.Equal("you are too far", shown[^1]);
    }

    [Fact]
    public void Pointing_with_no_reminder_keeps_the_one_given_before_and_reset_hides_the_arrow()
    {
        arrow.PointTo(target, string.Empty, "first reminder");
        arrow.PointTo(target, "new target", string.Empty);
        Assert.Equal("first reminder", arrow.messageTooFarToTarget);

        arrow.Reset();
        Assert.False(model.GameObject.ActiveSelf);
        Assert.Null(arrow.target);
        Assert.Equal(string.Empty, arrow.messageTooFarToTarget);
    }
}

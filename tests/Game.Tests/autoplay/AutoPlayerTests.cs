using Tarnwick.Platform.Ads;
using Xunit.Abstractions;

namespace Tarnwick.Game.Tests.Autoplay;

public sealed class AutoPlayerTests(ITestOutputHelper output)
{
    [Fact]
    public void Experiment()
    {
        using var rig = new DrivingRig();
        PlayerKeys.Current.BeginsInputFrame = true;
        rig.Open(MenuScene.SceneName);
        var player = rig.Add<AutoPlayer>("auto player", p => p.hauls = 5);
        var frames = 0;
        try
        {
            frames = rig.RunUntil(() =>
            {
                if ((rig.Runtime.Clock.FrameCount % 500 == 0 || (rig.Runtime.Clock.GameTime is > 750 and < 762 && rig.Runtime.Clock.FrameCount % 10 == 0)) && player.Driver?.vehicle is { } v)
                    output.WriteLine($"{rig.Runtime.Clock.GameTime:0} {player.CurrentStage} v={v.Rigidbody.Velocity.Length() * 3.6f:0} gap={player.Driver.TrafficGap:0} slow={player.Driver.TrafficSlowdowns} {player.Driver.Message} cars={CarSpawner.Instance?.spawnedObjects.Count} at={v.Transform.Position.X:0},{v.Transform.Position.Z:0} gear={v.CurrentGear} rpm={v.engineRPM:0} steer={v.SteerAngleNow:0} left={player.Driver.DistanceToTarget:0}");
                return player.IsDone;
            }, 200_000, "the hauls", () => $"{player.CurrentStage}: {player.Driver?.Message}");
        }
        finally
        {
            foreach (var l in rig.Log.Lines.Where(l => l.Contains("DEBUG"))) output.WriteLine(l);
            foreach (var r in player.Records) output.WriteLine(r.ToString());
            output.WriteLine($"{player.CurrentStage} {player.Failure} frames {frames}");
        }
    }
}

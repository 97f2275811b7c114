namespace Tarnwick.Game;

/// <summary>Where a <see cref="ScriptedDriver"/> stands with its task.</summary>
public enum DriveStatus
{
    /// <summary>No task: the keys are up.</summary>
    Idle,
    /// <summary>Working on the task.</summary>
    Driving,
    /// <summary>Standing still at the target (inside the zone, when one was given).</summary>
    Arrived,
    /// <summary>The trailer is hitched.</summary>
    Coupled,
    /// <summary>Gave up; <see cref="ScriptedDriver.Message"/> says why.</summary>
    Stuck,
}

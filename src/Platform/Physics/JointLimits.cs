namespace Tarnwick.Platform.Physics;

/// <summary>The range a hinge may turn through, in degrees of yaw of the joint's body relative to the connected one (clockwise positive).</summary>
public readonly record struct JointLimits(float Min, float Max);

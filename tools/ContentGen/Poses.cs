namespace Impetra.ContentGen;

/// <summary>The drawn poses: every clip is made of these frames.</summary>
internal enum Pose { Idle0, Idle1, Windup, Strike, Follow, Hurt, Guard, Parry, Stagger, Kneel, Dash, Cast }

/// <summary>
/// How a pose bends a figure, in design pixels and degrees: body raised (bob) and leaned forward, the weapon
/// arm's angle (0 points forward, 90 up), the other arm's, how far the legs bend and stride.
/// </summary>
internal readonly record struct PoseShape(float Bob, float Lean, float Arm, float OffArm, float Crouch, float Stride, bool Pain = false, bool Spark = false, bool Glow = false)
{
    public static PoseShape Of(Pose p) => p switch
    {
        Pose.Idle0 => new(0, 0, -60, -75, 0, 2),
        Pose.Idle1 => new(1, 0, -52, -70, 0, 2),
        Pose.Windup => new(0, -2, 125, -35, 2, 4),
        Pose.Strike => new(-1, 4, -8, -110, 2, 7),
        Pose.Follow => new(-1, 3, -55, -95, 1, 6),
        Pose.Hurt => new(0, -4, 150, 140, 1, 3, Pain: true),
        Pose.Guard => new(0, -1, 55, 20, 2, 4),
        Pose.Parry => new(0, 1, 75, 10, 2, 5, Spark: true),
        Pose.Stagger => new(1, -5, 165, 150, 0, 5, Pain: true),
        Pose.Kneel => new(-6, 2, -85, -90, 6, 3, Pain: true),
        Pose.Dash => new(1, 6, -120, -140, 1, 9),
        Pose.Cast => new(1, 0, 95, 60, 0, 3, Glow: true),
        _ => default,
    };
}

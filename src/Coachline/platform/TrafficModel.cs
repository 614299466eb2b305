namespace Coachline;

/// <summary>
/// The car-following model of the traffic: the Intelligent Driver Model (Treiber, Hennecke and
/// Helbing, 2000). A driver accelerates towards a desired speed on a free road and brakes to keep a
/// gap that grows with speed (a time headway) and with the speed at which the gap closes, so that it
/// follows a leader smoothly and comes to rest a short distance behind a standing one.
/// </summary>
public sealed record TrafficModel(
    float maxAcceleration = 2f,
    float comfortableBraking = 2.2f,
    float timeHeadway = 1.3f,
    float minimumGap = 2.2f,
    float exponent = 4f)
{
    /// <summary>The hardest a car brakes (m/s²): an emergency stop.</summary>
    public const float MaxBraking = 9f;

    public static readonly TrafficModel Default = new();

    /// <summary>
    /// The acceleration (m/s²) at speed <paramref name="v"/> towards <paramref name="desiredSpeed"/> with a
    /// gap of <paramref name="gap"/> metres (bumper to bumper; infinity on a free road) to a leader moving
    /// at <paramref name="leaderSpeed"/>.
    /// </summary>
    public float Acceleration(float v, float desiredSpeed, float gap, float leaderSpeed)
    {
        float free = desiredSpeed > 0.01f ? 1f - MathF.Pow(MathF.Max(0f, v) / desiredSpeed, exponent) : -1f;
        float interaction = 0f;
        if (float.IsFinite(gap))
        {
            float dv = v - leaderSpeed;
            float wanted = minimumGap + MathF.Max(0f, v * timeHeadway + v * dv / (2f * MathF.Sqrt(maxAcceleration * comfortableBraking)));
            float g = MathF.Max(gap, 0.05f);
            interaction = wanted / g * (wanted / g);
        }
        return Math.Clamp(maxAcceleration * (free - interaction), -MaxBraking, maxAcceleration);
    }

    /// <summary>The speed from which a car can still stop within <paramref name="distance"/> braking comfortably.</summary>
    public float StoppableSpeed(float distance) => MathF.Sqrt(2f * comfortableBraking * MathF.Max(0f, distance));
}

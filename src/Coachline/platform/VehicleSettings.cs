namespace Coachline;

/// <summary>
/// How one bus drives: top speed, engine, steering lock and tyre grip. Each of the five buses has its
/// own, so a dearer bus is really quicker, turns tighter and holds the road better; the garage draws its
/// data-sheet bars from the same numbers.
/// </summary>
public sealed record VehicleSettings(float TopSpeedKmh, float EnginePower, float MaxDriveForce, float MaxSteerAngle, float HighSpeedSteerAngle, float TyreGrip)
{
    /// <summary>Buses 1 to 5 (entry = bus number − 1), cheapest first.</summary>
    public static readonly IReadOnlyList<VehicleSettings> Buses =
    [
        new(70f, 170000f, 27000f, 36f, 9f, 1.00f),
        new(76f, 195000f, 29000f, 37f, 9.5f, 1.04f),
        new(82f, 220000f, 31000f, 38f, 10f, 1.08f),
        new(90f, 255000f, 34000f, 39f, 10.5f, 1.13f),
        new(98f, 290000f, 37000f, 41f, 11f, 1.18f),
    ];

    /// <summary>The settings of bus model 0..4; out of range falls back to the nearest bus.</summary>
    public static VehicleSettings ForModel(int model) => Buses[Math.Clamp(model, 0, Buses.Count - 1)];

    /// <summary>Puts these settings on a vehicle controller.</summary>
    public void ApplyTo(VehicleController vc)
    {
        vc.topSpeedKmh = TopSpeedKmh;
        vc.enginePower = EnginePower;
        vc.maxDriveForce = MaxDriveForce;
        vc.maxSteerAngle = MaxSteerAngle;
        vc.highSpeedSteerAngle = HighSpeedSteerAngle;
        vc.tyreGrip = TyreGrip;
    }

    // What a full data-sheet bar stands for: a little above the best bus, so no bar is ever full.
    public const float BarTopSpeedKmh = 110f, BarEnginePower = 320000f, BarSteerAngle = 45f, BarGrip = 1.3f;

    /// <summary>Data-sheet bars (top speed, handling, acceleration, grip) as fractions of a full bar.</summary>
    public (float top, float handle, float accel, float grip) Bars() => Bars(TopSpeedKmh, MaxSteerAngle, EnginePower, TyreGrip);

    /// <summary>The bars of a vehicle as it is tuned on the road.</summary>
    public static (float top, float handle, float accel, float grip) Bars(VehicleController vc) =>
        Bars(vc.topSpeedKmh, vc.maxSteerAngle, vc.enginePower, vc.tyreGrip);

    static (float, float, float, float) Bars(float top, float steer, float power, float grip) => (
        Math.Clamp(top / BarTopSpeedKmh, 0f, 1f),
        Math.Clamp(steer / BarSteerAngle, 0f, 1f),
        Math.Clamp(power / BarEnginePower, 0f, 1f),
        Math.Clamp(grip / BarGrip, 0f, 1f));
}

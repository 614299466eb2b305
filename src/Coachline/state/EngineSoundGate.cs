namespace Coachline;

/// <summary>
/// When the bus's engine sound is updated. The night flag opens it on its own; the city flag only
/// together with the car-sound switch. The highway's own flag is set by its controller but takes no
/// part: on the highway the gate follows what the city and night flags hold from earlier scenes.
/// </summary>
public static class EngineSoundGate
{
    public static bool Evaluate(bool carsound, bool cityEngineSoundOn, bool nightEngineSoundOn) =>
        (carsound && cityEngineSoundOn) || nightEngineSoundOn;

    public static bool IsOpen => Evaluate(AudioSystem.carsound, Gameplay.EngineSoundOn, GameplaynIGHT.EngineSoundOn);
}

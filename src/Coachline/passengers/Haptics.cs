namespace Coachline;

/// <summary>The device vibration the passenger service asks for on a collision.</summary>
internal static class Haptics
{
    /// <summary>Vibrations asked for in this process.</summary>
    public static int Requests { get; private set; }

    public static void Vibrate() => Requests++;
}

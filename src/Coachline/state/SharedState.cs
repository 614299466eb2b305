using System.Reflection;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The class-level values scripts share across scenes. They live in their own classes (for example
/// <c>Gameplay.LevelNumber</c>); this is the one place that puts all of them back to how they are
/// when the app starts: 0, false or no reference, except the car-sound switch, which starts on.
/// </summary>
public static class SharedState
{
    static FieldInfo[]? _fields;

    /// <summary>Every mutable static field of every script class of the game.</summary>
    public static IReadOnlyList<FieldInfo> Fields => _fields ??= typeof(SharedState).Assembly.GetTypes()
        .Where(t => typeof(Behaviour).IsAssignableFrom(t) && !t.IsGenericTypeDefinition)
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.Name.Contains('<'))
        .ToArray();

    public static void ResetAll()
    {
        foreach (var f in Fields)
            f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
        AudioSystem.carsound = true;
        AdService.Reset();
        SceneLighting.Reset();
        QualityPresets.Reset();
        Listener.volume = 1f;
        Display.SleepTimeout = -2;
        Device.Reset();
    }
}

using System.Globalization;
using Coachline.Engine;

namespace Coachline;

/// <summary>The frame-rate counter's text: one over the smoothed frame time, as a plain float.</summary>
public static class FrameRate
{
    public static string Text() => (1f / Clock.SmoothedFrameTime).ToString(CultureInfo.InvariantCulture);
}

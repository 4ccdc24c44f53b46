using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The text of a <see cref="Log.Debug(ref DebugMessage)"/> line: built only while debug lines are kept, so a debug
/// line that is off costs no allocation.
/// </summary>
[InterpolatedStringHandler]
public ref struct DebugMessage
{
    DefaultInterpolatedStringHandler text;

    public DebugMessage(int literalLength, int formattedCount, out bool enabled)
    {
        enabled = Log.IsEnabled(LogLevel.Debug);
        text = enabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public void AppendLiteral(string value) => text.AppendLiteral(value);
    public void AppendFormatted<T>(T value) => text.AppendFormatted(value);
    public void AppendFormatted(string? value) => text.AppendFormatted(value);

    internal string ToStringAndClear() => text.ToStringAndClear();
}

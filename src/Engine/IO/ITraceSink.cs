namespace Strut.Engine;

/// <summary>Takes each trace line as it is written: one JSON object, UTF-8, without the line end.</summary>
public interface ITraceSink
{
    void Line(ReadOnlySpan<byte> json);
}

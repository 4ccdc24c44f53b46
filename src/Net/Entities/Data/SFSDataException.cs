namespace Net.Entities.Data;

/// <summary>
/// The one error of the typed data layer: a getter asked for a missing key or a value of another type,
/// an index out of range, a read past the end of a <see cref="Util.ByteArray"/>, a value too large for the wire,
/// or malformed binary data. Callers that read peer data catch this and drop the message.
/// </summary>
public sealed class SFSDataException(string message) : Exception(message);

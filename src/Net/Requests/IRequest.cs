using Net.Core;

namespace Net.Requests;

/// <summary>A request the client can send; it builds its message against the client's state at send time.</summary>
public interface IRequest
{
    internal Message ToMessage(SmartFox sfs);
}

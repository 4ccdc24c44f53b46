using Net.Entities.Data;

namespace LocalServer.Core;

/// <summary>An extension request as the server received it.</summary>
public sealed record ReceivedRequest(int UserId, string UserName, string Cmd, int RoomId, ISFSObject Params);

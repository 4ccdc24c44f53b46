/*
 * Sends the position, yaw and forward amount of a player or a pet as one packed byte array; while
 * disconnected, both methods return before building anything.
 */
using Engine;
using Net.Entities.Data;

namespace Game.session;

// The movement packet writers; the layouts are in MovementPacket.
public partial class DatabaseManager
{
    public void SendTransformRequest(Transform transform, float forwardAmount, bool combat)
    {
        if (!sfs.IsConnected) return;
        var bytes = MovementPacket.Player(transform.position, transform.eulerAngles.Y, forwardAmount, combat);
        Send(NetMessage.sendtrans, Packet(bytes));
    }

    public void PetMoveRequest(Transform transform, float forwardAmount)
    {
        if (!sfs.IsConnected) return;
        var bytes = MovementPacket.Pet(transform.position, transform.eulerAngles.Y, forwardAmount).Bytes;
        Send(NetMessage.petmove, Packet(bytes));
    }

    static SFSObject Packet(byte[] bytes)
    {
        var data = new SFSObject();
        // The whole packet travels under the posx key, heading and forward amount included, not an
        // x coordinate alone.
        data.PutByteArray(NetMessage.posx, new Net.Util.ByteArray(bytes));
        return data;
    }
}

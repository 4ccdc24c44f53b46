/*
 * Sends the local player's transform, forward amount and combat flag through DatabaseManager at a
 * paced rate: Start caches the PlayerControl and raises send, and from then on each physics step
 * runs one SendTransform.
 */
using Engine;
using Game.session;

namespace Game.world;

/// <summary>Paces the local player's movement packet "s" from the physics step.</summary>
public class NetworkTransformSend : Behaviour
{
    public static float sendingPeriod = 0.15f;
    public float timeLastSending;
    public bool send;

    PlayerControl? control;

    protected override void Start()
    {
        control = GetComponent<PlayerControl>();
        StartSendTransform();
    }

    public void StartSendTransform() => send = true;

    protected override void FixedUpdate()
    {
        if (send) SendTransform();
    }

    /// <summary>One pacing step: the step that sends adds no time.</summary>
    public void SendTransform()
    {
        // With a 0.02 s step, eight steps bring the timer to 0.16 and the ninth sends; zeroing it
        // then drops the overshoot.
        if (timeLastSending < sendingPeriod)
        {
            timeLastSending += Time.fixedDeltaTime;
            return;
        }
        timeLastSending = 0f;
        var forward = control.Exists() ? control!.forwardAmount : 0f;
        var combat = control.Exists() && control!.animator.Exists() && control.animator!.GetBool(AnimatorManager.combatid);
        DatabaseManager.instance?.SendTransformRequest(transform, forward, combat);
    }
}

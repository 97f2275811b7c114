using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// The 3-D arrow above the truck that turns toward the current target (a city's offer point, a
/// trailer to couple). Close to the target it is not drawn; far from it a reminder is shown, at
/// most twice per spell away and at least 30 s apart.
/// </summary>
public class Arrow : Behaviour, ITargetArrow
{
    /// <summary>Within this distance of the target the arrow is not drawn.</summary>
    public const float HIDE_DISTANCE = 10f;

    /// <summary>Beyond this distance the reminder is due.</summary>
    public const float TOO_FAR_DISTANCE = 150f;

    /// <summary>Seconds between two reminders.</summary>
    public const float REMINDER_INTERVAL = 30f;

    /// <summary>Reminders per spell beyond <see cref="TOO_FAR_DISTANCE"/>.</summary>
    public const int REMINDERS_PER_SPELL = 2;

    /// <summary>The arrow model; its object is shown and hidden as a whole.</summary>
    public Transform? arrow;

    public MeshRenderer? arrowRenderer;

    /// <summary>What the arrow points at, or none.</summary>
    public Transform? target;

    /// <summary>Reminder text, empty for none.</summary>
    public string messageTooFarToTarget = string.Empty;

    /// <summary>Seconds since the last reminder.</summary>
    public float timeoutMessageTooFarToTarget;

    /// <summary>Reminders shown in the current spell away from the target.</summary>
    public int showMessageTimes;

    /// <summary>Where messages go (the driving screen's message line).</summary>
    public Action<string>? messageLine;

    public override void Start() => SetActive(false);

    public void PointTo(Transform? t, string initialMessage, string messageTooFarToTarget)
    {
        target = t;
        var exists = t is not null && !t.IsDestroyed;
        if (exists) LookAtTarget();
        SetActive(exists);
        if (!string.IsNullOrEmpty(initialMessage)) ShowMessage(initialMessage);
        if (!string.IsNullOrEmpty(messageTooFarToTarget))
        {
            this.messageTooFarToTarget = messageTooFarToTarget;
            // Just over the interval, so the first reminder may come at once.
            timeoutMessageTooFarToTarget = REMINDER_INTERVAL + 1f;
        }
    }

    public void Reset()
    {
        target = null;
        messageTooFarToTarget = string.Empty;
        SetActive(false);
    }

    public void SetTooFarToTargetMessage(string message) => messageTooFarToTarget = message;

    public void SetActive(bool active) => arrow?.GameObject.SetActive(active);

    public void ShowMessage(string m) => messageLine?.Invoke(m);

    public override void Update()
    {
        if (target is null || arrow is null) return;
        if (target.IsDestroyed)
        {
            target = null;
            return;
        }
        var d = Vector3.Distance(arrow.Position, target.Position);
        if (arrowRenderer is not null) arrowRenderer.Enabled = d > HIDE_DISTANCE;
        LookAtTarget();
        if (d > TOO_FAR_DISTANCE && !string.IsNullOrEmpty(messageTooFarToTarget))
        {
            if (timeoutMessageTooFarToTarget > REMINDER_INTERVAL && showMessageTimes < REMINDERS_PER_SPELL)
            {
                ShowMessage(messageTooFarToTarget);
                timeoutMessageTooFarToTarget = 0f;
                showMessageTimes++;
            }
            else
            {
                timeoutMessageTooFarToTarget += Time.DeltaTime;
            }
        }
        else
        {
            showMessageTimes = 0;
        }
    }

    private void LookAtTarget()
    {
        var to = target!.Position - arrow!.Position;
        if (to.LengthSquared() < 1e-6f) return;
        arrow.Rotation = Rotations.LookRotation(to);
    }
}

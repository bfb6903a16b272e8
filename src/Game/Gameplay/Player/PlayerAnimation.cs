using Gobble.Engine;
using Gobble.Engine.Animation;

/// <summary>Drives the character's animator: the "Run" flag and the grab, win and lose triggers.</summary>
public sealed class PlayerAnimation : Component
{
    private const string RUN = "Run";

    public Animator animator = null!;
    public string grabName = "Grab";
    public string winTrigger = "Win";
    public string loseTrigger = "Lose";

    /// <summary>Raised with every trigger fired, so effects and sounds can follow the character.</summary>
    public event Action<string>? TriggerFired;

    /// <summary>Sets "Run" (called every moving frame; the time is not used).</summary>
    public void RunAnimation(float time) => animator.SetBool(RUN, true);

    public void StopRunAnimation(float time) => animator.SetBool(RUN, false);

    public void GrabAnimation() => Fire(grabName);

    /// <summary>Back to the default state with default parameter values.</summary>
    public void ResetAnimation() => animator.Rebind();

    public void ResetAll()
    {
        animator.SetBool(RUN, false);
        animator.ResetTrigger(winTrigger);
        animator.ResetTrigger(loseTrigger);
    }

    public void PlayWinAnimation()
    {
        ResetAll();
        Fire(winTrigger);
    }

    public void PlayLooseAnimation()
    {
        ResetAll();
        Fire(loseTrigger);
    }

    public void EnableAnimation() => animator.Enabled = true;

    public void DisableAnimation() => animator.Enabled = false;

    private void Fire(string trigger)
    {
        animator.SetTrigger(trigger);
        TriggerFired?.Invoke(trigger);
    }
}

using Gobble.Engine;
using Gobble.Engine.Animation;

/// <summary>The animator of another character of a level, played by authored bindings.</summary>
public sealed class EnemyAnimation : Component
{
    public AnimatorController? controller;
    public Animator animator = null!;
    public string triggerName = "";

    /// <summary>Installs <see cref="controller"/> and fires the trigger; without a controller nothing happens.</summary>
    public void Play()
    {
        if (controller == null) return;
        animator.Controller = controller;
        animator.SetTrigger(triggerName);
    }

    public void EnableAnimation()
    {
        animator.Enabled = true;
        animator.SetTrigger(triggerName);
    }

    public void DisableAnimation() => animator.Enabled = false;

    public void SetAnimationTrigger(string trigger) => triggerName = trigger;
}

namespace Rotfall.Game.Weapons.Framework;

/// <summary>
/// Something that keeps health and can die. Death comes only below 0 (exactly 0 is still alive), and every
/// further hit on a dead receiver calls <see cref="OnDeath"/> again: subclasses guard against repeats.
/// </summary>
public abstract class VantageDamageBase : VantageMonobehaviorBase
{
    public float _health = 100f;

    public float Health
    {
        get => _health;
        set
        {
            _health = value;
            if (_health < 0f)
            {
                _health = 0f;
                OnDeath();
            }
        }
    }

    /// <summary>The "ApplyDamage" message of the framework's ammunition. A damage that is not a finite number is dropped.</summary>
    public virtual void ApplyDamage(float damageAmount)
    {
        if (!float.IsFinite(damageAmount)) return;
        _health -= damageAmount;
        if (_health < 0f)
        {
            _health = 0f;
            OnDeath();
        }
        OnDamaged(damageAmount);
    }

    public virtual void OnDeath() { }

    public virtual void OnDamaged(float damage) { }

    public abstract void OnDamaged(Action<float> areaDamage);
}

using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// A blade: its trigger is on only while a damage window opened by the swing animation is open, and every collider
/// entering it whose own object carries a <see cref="Health"/> takes <see cref="Weapon.CurrentDamage"/> once per
/// entry, except the character swinging it. The swing rate is the animation's speed, so the blade keeps no timer.
/// </summary>
public class MeleeWeapon : Weapon
{
    public Collider? _collider;
    public Transform? RootParentTransform;
    public GameObject? SplashTrail;
    public List<AudioClip> AudioClipList = new();

    public bool IsWindowOpen => _collider != null && _collider.Enabled;

    protected override void OnCreated()
    {
        if (_collider != null) _collider.Enabled = false;
        if (SplashTrail != null) SplashTrail.SetActive(false);
    }

    public void OpenDamageWindow()
    {
        if (_collider != null) _collider.Enabled = true;
        if (AudioClipList.Count == 0 || AudioSource == null) return;
        AudioSource.Clip = AudioClipList[Rng.Range(0, AudioClipList.Count)];
        AudioSource.Play();
    }

    public void CloseDamageWindow()
    {
        if (_collider != null) _collider.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        var go = other.GameObject;
        if (RootParentTransform != null && go == RootParentTransform.GameObject) return;
        var health = go.GetComponent<Health>();
        health?.TakeDamage(CurrentDamage);
    }
}

using Quelvar.Engine;

namespace CodeBase.UI.Shop;

/// <summary>
/// The shine on the HUD's shop button: after each pause of <c>_delay</c> seconds the image's "_TimeValue" runs from 0
/// to <c>_offsetSpeed</c>, which sweeps the shine across once.
/// </summary>
public class ShopButtonEffectControl : Component
{
    public const string TimeValue = "_TimeValue";

    public Image? _img;
    public float _delay = 3f;
    public float _offsetSpeed = 0.8f;
    private float _fireTime;
    private float _offsetFireTime;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_fireTime < _delay)
        {
            _fireTime += dt;
            return;
        }
        if (_offsetFireTime < _offsetSpeed)
        {
            _offsetFireTime += dt;
            _img?.Material?.SetFloat(TimeValue, _offsetFireTime);
            return;
        }
        _fireTime = 0;
        _offsetFireTime = 0;
    }
}

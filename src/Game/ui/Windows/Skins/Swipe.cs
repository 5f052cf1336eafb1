using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>
/// The skin carousel: a scrollbar's value 0..1 is the position over evenly spaced slots, one per shown preview.
/// Released, it snaps to the nearest slot; the centred preview grows, faces the camera and is announced through
/// <see cref="OnChangeSkin"/> every frame; the others shrink and turn aside. Previews slide along x with the value.
/// </summary>
public class Swipe : Component
{
    public Scrollbar? Scrollbar;
    public RectTransform? ScrollbarRectTransform;
    public List<SkinPreviewRef> SkinPreviews = new();
    public Button? ButtonLeft;
    public Button? ButtonRight;
    /// <summary>Fraction per second of the snap and scale easing; also the fixed fraction of each turn step.</summary>
    public float DurationToScale = 0.05f;
    public float DurationToMove = 0.05f;
    public float ScaleNormal = 1;
    public float ScaleTo = 0.65f;
    public Color NoActive = Color.Gray;
    public float NormalAngle = 180;
    public float NegativeAngle = 220;
    public float PositiveAngle = 160;
    /// <summary>World distance between neighbouring previews.</summary>
    public float Spacing = 1.6f;
    public int Active;
    public bool IsSwiping;
    public Action<int>? OnChangeSkin;

    private int _prevActive;
    private float _scroll_pos;
    private float[]? _pos;
    private bool _drag;
    private bool _blocked;
    private const string AnimateFlag = "Animate";
    private Tween? _moveTween;

    public float ScrollPosition => _scroll_pos;
    public int SlotCount => _pos?.Length ?? 0;

    protected override void Awake()
    {
        UpdateLength();
        ButtonLeft?.OnClick.AddListener(() => SetPositionToScrollBar(Active - 1));
        ButtonRight?.OnClick.AddListener(() => SetPositionToScrollBar(Active + 1));
    }

    public void UpdateLength()
    {
        int count = 0;
        foreach (var preview in SkinPreviews) if (preview != null && preview.GameObject.ActiveSelf) count++;
        _pos = new float[count];
        float step = count > 1 ? 1f / (count - 1) : 0;
        for (int i = 0; i < count; i++) _pos[i] = i * step;
    }

    protected override void Update()
    {
        if (_pos == null || _pos.Length < 2 || _blocked || Scrollbar == null) return;
        float step = 1f / (_pos.Length - 1), half = step / 2;
        float factor = Math.Clamp(DurationToScale * Time.UnscaledDeltaTime, 0, 1);
        bool held = Input.GetMouseButton(0);
        if (held && !IsSwiping)
        {
            _scroll_pos = Scrollbar.Value;
            _drag = true;
        }
        else if (!IsSwiping)
        {
            for (int i = 0; i < _pos.Length; i++)
                if (_scroll_pos < _pos[i] + half && _scroll_pos > _pos[i] - half)
                {
                    Scrollbar.SetValueWithoutNotify(Lerp(Scrollbar.Value, _pos[i], factor));
                    _scroll_pos = Scrollbar.Value;
                }
        }

        for (int i = 0; i < _pos.Length && i < SkinPreviews.Count; i++)
        {
            var preview = SkinPreviews[i];
            var t = preview.Target;
            t.LocalPosition = new Vector3((_pos[i] - _scroll_pos) / step * Spacing, t.LocalPosition.Y, t.LocalPosition.Z);
            if (_scroll_pos < _pos[i] + half && _scroll_pos > _pos[i] - half)
            {
                ScaleTowards(t, ScaleNormal, factor);
                preview.Animator?.SetBool(AnimateFlag, true);
                if (preview.SkinRef != null) SetRotation(preview.SkinRef, NormalAngle);
                Active = i;
                OnChangeSkin?.Invoke(preview.SkinId);
                ButtonLeft?.GameObject.SetActive(Active != 0);
                ButtonRight?.GameObject.SetActive(Active + 1 < _pos.Length);
            }
            else
            {
                ScaleTowards(t, ScaleTo, factor);
                preview.Animator?.SetBool(AnimateFlag, false);
                if (preview.SkinRef != null) SetAngle(preview.SkinRef, i > Active);
            }
        }

        if (!held && _drag)
        {
            _drag = false;
            _prevActive = Active;
        }
    }

    /// <summary>Turns a side preview: after the centred one it looks one way, before it the other.</summary>
    public void SetAngle(Transform transform, bool after) => SetRotation(transform, after ? PositiveAngle : NegativeAngle);

    public void SetRotation(Transform transform, float angle)
    {
        var euler = transform.LocalEulerAngles;
        var target = MathUtil.FromEuler(new Vector3(euler.X, angle, euler.Z));
        transform.LocalRotation = Quaternion.Slerp(transform.LocalRotation, target, Math.Clamp(DurationToScale, 0, 1));
    }

    /// <summary>Moves the carousel to a slot; while it moves, <see cref="IsSwiping"/> is set.</summary>
    public void SetPositionToScrollBar(int index)
    {
        if (_pos == null || _pos.Length == 0 || Scrollbar == null) return;
        index = Math.Clamp(index, 0, _pos.Length - 1);
        _moveTween?.Kill();
        IsSwiping = true;
        var bar = Scrollbar;
        _moveTween = Tween.To(() => bar.Value, v => { bar.SetValueWithoutNotify(v); _scroll_pos = v; }, _pos[index], DurationToMove)
            .SetEase(Ease.Linear).SetUpdate(true).OnComplete(() =>
            {
                Active = _prevActive = index;
                IsSwiping = false;
            });
    }

    /// <summary>Stops a programmatic move where it is.</summary>
    public void StopMove()
    {
        _moveTween?.Kill();
        IsSwiping = false;
    }

    /// <summary>The slot of the preview of a skin; 0 when no preview shows it.</summary>
    public int GetSkinId(int id)
    {
        for (int i = 0; i < SkinPreviews.Count; i++)
            if (SkinPreviews[i].SkinId == id) return i;
        return 0;
    }

    public void SetFirstElement() => SetPositionToScrollBar(0);
    public void SetLastElement() => SetPositionToScrollBar(SlotCount - 1);
    public void MoveScrollBar(int direction) => SetPositionToScrollBar(Active + direction);
    public void SetNextActiveIndex() => Active = Active + 1 >= SlotCount ? 0 : Active + 1;

    /// <summary>Stops the carousel's own motion (while its tab is hidden).</summary>
    public void SetBlocked(bool blocked) => _blocked = blocked;

    protected override void OnDestroy() => _moveTween?.Kill();

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static void ScaleTowards(Transform t, float target, float factor)
    {
        var s = t.LocalScale;
        float x = Lerp(s.X, target, factor), y = Lerp(s.Y, target, factor);
        t.LocalScale = new Vector3(x, y, x);
    }
}

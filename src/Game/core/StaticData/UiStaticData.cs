/*
 * Holds window templates, interface icon names, sound settings and the haptic delay.
 */
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.StaticData;

[Serializable]
public class WindowStaticData
{
    public List<WindowConfig> Configs = new();
    public string? VideoIcon;
    public string? LoadingAds;
    public string? DefalutCircleIcon;
    public string? RewardedButtonDefaultIcon;
    public string? TicketCircleBgIcon;
    public string? TicketButtonBgIcon;
    public string? TicketIcon;
}

[Serializable]
public class WindowConfig
{
    public WindowId WindowId;
    /// <summary>
    /// Null until a template is assigned, so a config for a window id does not prove there is one
    /// to show.
    /// </summary>
    public Template? Template;
}

[Serializable]
public class AudioStaticData
{
    public AudioData[] Sounds = Array.Empty<AudioData>();
}

[Serializable]
public class AudioData
{
    public SoundType Type;
    public AudioType AudioType;
    /// <summary>Name of the clip in the game's sound library.</summary>
    public string? AudioClip;
    /// <summary>
    /// Volume and pitch start at 1, so a sound that sets neither is not silenced by a 0.
    /// </summary>
    public float Volume = 1;
    public float Pitch = 1;
    public bool RandomPitch;
    public bool Loop;
    /// <summary>
    /// Runtime state kept out of serialisation; it starts false on a new record.
    /// </summary>
    [NonSerialized] public bool Inited;
}

[Serializable]
public class HapticStaticData
{
    public float DelayBetweenCoinCollect = 0.3f;
}

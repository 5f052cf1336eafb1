using CodeBase.Infrastructure.Services;
using CodeBase.Services.StaticData;
using CodeBase.StaticData;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>One character of the skin carousel, dressed as its skin; the colour skins share the preview with skin id -1.</summary>
public class SkinPreviewRef : Component
{
    public int SkinId;
    public int Index;
    public Transform? SkinRef;
    public Animator? Animator;
    public HumanoidRig? SkinRenderer;
    private IStaticDataService? _staticData;

    /// <summary>What the carousel scales and slides.</summary>
    public Transform Target => Transform;

    protected override void Awake()
    {
        _staticData = AllServices.Container.Single<IStaticDataService>();
        SkinRenderer ??= SkinRef?.GameObject.GetComponentInChildren<HumanoidRig>(includeInactive: true);
        var config = FindConfig(SkinId);
        if (config != null && SkinRenderer != null) SkinLooks.Apply(SkinRenderer, config);
    }

    /// <summary>Dresses the preview in a colour skin (the shared colour preview).</summary>
    public void Tint(SkinConfig config)
    {
        if (SkinRenderer != null) SkinLooks.Apply(SkinRenderer, config);
    }

    private SkinConfig? FindConfig(int id)
    {
        if (_staticData == null) return null;
        foreach (var config in _staticData.ForPlayer().SkinsConfigs)
            if (config.Id == id) return config;
        return null;
    }
}

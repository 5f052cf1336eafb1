using CodeBase.Infrastructure.Services;
using CodeBase.Services.StaticData;
using CodeBase.StaticData;
using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>One character of the skin carousel, dressed as its skin; the colour skins share the preview with skin id -1.</summary>
public class SkinPreviewRef : Component
{
    /// <summary>A model skin's preview is drawn with a wider outline.</summary>
    public const float ModelOutlineWidth = 3.6f;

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
        if (config == null || SkinRenderer == null) return;
        SkinLooks.Apply(SkinRenderer, config);
        if (config.SkinType == SkinType.Model) OutlinedMesh?.SharedMaterial?.SetFloat(Constants.OutlineWidth, ModelOutlineWidth);
    }

    /// <summary>The preview's body mesh, whose material carries the outline width.</summary>
    public MeshRenderer? OutlinedMesh => SkinRenderer != null && SkinRenderer.Renderers.Count > 0 ? SkinRenderer.Renderers[0] : null;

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

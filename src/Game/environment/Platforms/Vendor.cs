using CodeBase.StaticData;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Env;

[Serializable]
public class VendorModel
{
    public VendorType VendorType;
    public GameObject? Hat;
    public GameObject? Env;
}

/// <summary>An upgrade seller on a vendor carriage.</summary>
public class Vendor : Component
{
    public VendorModel[] VendorModels = Array.Empty<VendorModel>();
    public VendorData[] VendorDatas = Array.Empty<VendorData>();
    public bool Initialized { get; private set; }

    public void Init() => Initialized = true;
}

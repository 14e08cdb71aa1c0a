using Sonavera.Engine;

namespace Sonavera;

/// <summary>The platforms a build can be for, as bits; DESKTOP, MOBILE and ALL combine them.</summary>
[Flags]
public enum PlatformEnum
{
    ANDROID = 2,
    IOS = 4,
    PC = 8,
    MAC = 16,
    DESKTOP = PC | MAC,
    MOBILE = ANDROID | IOS,
    ALL = DESKTOP | MOBILE,
}

/// <summary>Removes its object on creation when the build is for one of the platforms in <see cref="MyBitmaskEnum"/>.</summary>
public class RemoveIfPlatform : Behaviour
{
    public PlatformEnum MyBitmaskEnum;

    /// <summary>The platform flag of the running build.</summary>
    public static PlatformEnum Current => Application.platform switch
    {
        RuntimePlatform.Android => PlatformEnum.ANDROID,
        RuntimePlatform.IPhonePlayer => PlatformEnum.IOS,
        RuntimePlatform.OSXPlayer => PlatformEnum.MAC,
        _ => PlatformEnum.PC,
    };

    protected override void Awake()
    {
        if ((MyBitmaskEnum & Current) != 0) Destroy(sceneObject);
    }
}

/// <summary>The device tier the game manager applies as the quality level, forced or detected.</summary>
[Serializable]
public class DeviceTypeSettings
{
    /// <summary>Use <see cref="deviceType"/> as it stands instead of detecting the tier.</summary>
    public bool forceDeviceType;

    /// <summary>The forced tier; after a detection, the detected one.</summary>
    public DeviceManager.DeviceType deviceType = DeviceManager.DeviceType.LowEnd;

    /// <summary>The tier as a number: the forced one, or a fresh detection, which is stored in <see cref="deviceType"/>.</summary>
    public int GetDeviceType()
    {
        if (!forceDeviceType)
            deviceType = DeviceManager.GetDeviceType();
        return (int)deviceType;
    }
}

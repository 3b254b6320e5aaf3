namespace Slowfire.Platform;

/// <summary>
/// The facade implementation of this build, from which the application root derives: the desktop simulation by
/// default; the device bridge when built with -p:DeviceBridge=true (on the desktop it then talks to the
/// simulated plug-in, <see cref="SimulatedPlugin"/>).
/// </summary>
#if SLOWFIRE_DEVICE_BRIDGE
public class KdApplicationImp : KdApplicationAndroidImp
{
    public KdApplicationImp()
    {
        SimulatedPlugin.InstallIfAbsent();
    }
}
#else
public class KdApplicationImp : KdApplicationStandaloneImp
{
}
#endif

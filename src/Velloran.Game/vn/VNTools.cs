namespace Velloran;

/// <summary>The engine-wide switch between downloaded bundles and the resources built into the application.</summary>
public static class VNTools
{
    public enum kRESOURCE_PATH
    {
        AseetBundle = 0,
        ResourcesFolder = 1,
    }

    // The switch belongs to one world: a fresh world (a restart of the host, a test) starts on the bundles.
    static VNTools() => Singletons.OnReset(Initialization);

    public static kRESOURCE_PATH ResourcePath { get; set; } = kRESOURCE_PATH.AseetBundle;

    public static void Initialization() => ResourcePath = kRESOURCE_PATH.AseetBundle;
}

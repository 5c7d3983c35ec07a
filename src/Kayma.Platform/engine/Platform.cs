namespace Kayma.Platform.Engine;

public enum PlatformId { LinuxDesktop, WindowsDesktop, MacDesktop, Android }

/// <summary>Which platform the game runs on, and the graphics quality level of the engine.</summary>
public static class Platform
{
    public static PlatformId Identifier =>
        OperatingSystem.IsWindows() ? PlatformId.WindowsDesktop :
        OperatingSystem.IsMacOS() ? PlatformId.MacDesktop :
        OperatingSystem.IsAndroid() ? PlatformId.Android : PlatformId.LinuxDesktop;
}

public static class Quality
{
    /// <summary>The engine's quality level, 0..5; the game uses 0, 2, 3 and 5.</summary>
    public static int Level { get => Engine.Current.QualityLevel; set => Engine.Current.QualityLevel = value; }
}

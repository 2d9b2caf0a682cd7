using System.Runtime.InteropServices;

namespace Kaldrix.Game.FrontEnd.Links;

/// <summary>The device model and operating-system strings written into the feedback mail.</summary>
public static class DeviceInfo
{
    /// <summary>The machine's product name when the system tells it, else its architecture.</summary>
    public static string Model
    {
        get
        {
            try
            {
                const string productName = "/sys/class/dmi/id/product_name";
                if (OperatingSystem.IsLinux() && File.Exists(productName))
                {
                    string name = File.ReadAllText(productName).Trim();
                    if (name.Length is > 0 and <= 100) return name;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Fall back to the architecture below.
            }
            return "PC " + RuntimeInformation.OSArchitecture;
        }
    }

    /// <summary>The operating-system description.</summary>
    public static string OperatingSystemName => RuntimeInformation.OSDescription;
}

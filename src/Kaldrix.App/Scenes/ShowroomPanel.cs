namespace Kaldrix.App;

/// <summary>The showroom's interface panel with one of every widget.</summary>
internal static class ShowroomPanel
{
    public static void Build()
    {
    }
}

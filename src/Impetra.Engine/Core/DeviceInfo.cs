using System.Runtime.InteropServices;

namespace Impetra.Engine;

/// <summary>What a bug report tells of the machine. The window's backend names its graphics; the rest is the runtime's.</summary>
public sealed class DeviceInfo
{
    public static DeviceInfo For(GameHost host) => host.Service(_ => new DeviceInfo());

    public string Model { get; set; } = "Desktop";
    public string Name { get; set; } = Environment.MachineName;
    public string OperatingSystem { get; set; } = RuntimeInformation.OSDescription;
    public string Processor { get; set; } = RuntimeInformation.ProcessArchitecture + " x" + Environment.ProcessorCount;
    public long MemoryMegabytes { get; set; } = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
    public string GraphicsDevice { get; set; } = "none";
    public string GraphicsApi { get; set; } = "headless";
}

using System.Runtime.InteropServices;

namespace App;

/// <summary>
/// glibc raises its threshold for serving large blocks from the heap each time one is freed, and
/// then keeps freed decode buffers (pictures, fonts, the GL driver's) in the heap for good. A
/// fixed threshold gives them back to the system when they are freed.
/// </summary>
static class NativeHeap
{
    const int M_MMAP_THRESHOLD = -3;

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int Mallopt(int param, int value);

    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { Mallopt(M_MMAP_THRESHOLD, 128 * 1024); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}

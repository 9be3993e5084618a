/*
 * Sets the C allocator's thresholds before Launch opens a window, then exits with Launch's code.
 */
using Hollowmere.Desktop;

StartupProfile.Begin();
NativeHeap.KeepFreedMemory();
return Launcher.Launch(args);

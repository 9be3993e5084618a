using Hollowmere.Desktop;

NativeHeap.KeepFreedMemory();
return Launcher.Launch(args);

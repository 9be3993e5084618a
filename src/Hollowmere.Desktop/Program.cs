using Hollowmere.Desktop;

return Launcher.Launch(args);

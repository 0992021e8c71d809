// Hands the arguments to DesktopApp.Run and exits with its result.
return Pitlane.Desktop.DesktopApp.Run(args);

using Vexlo.Desktop;

// The start-up is shared with the samples program (src/Vexlo.Samples).
return DesktopStart.Run(args, new DesktopProgram());

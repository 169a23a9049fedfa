/*
 * Hands the command line to DesktopProgram.Run, whose result becomes the exit code.
 */
using HollowHouse.Desktop;

return DesktopProgram.Run(args, []);

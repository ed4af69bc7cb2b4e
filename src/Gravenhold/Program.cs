/*
 * Hands the arguments to Launcher.Run, whose result becomes the process's exit code.
 */
using Gravenhold;

return Launcher.Run(args);

/*
 * Passes the command line to BenchRunner, whose result becomes the exit code.
 */
using Gravenhold.Bench;

return BenchRunner.Run(args);

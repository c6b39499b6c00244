/*
 * Passes the arguments to BenchCommands.Run, whose result becomes the exit code.
 */
using Brawnfield.Bench;

return BenchCommands.Run(args);

namespace TextShaping;

// An older engine is timed alone: the reference needs the engine's font picks.
static partial class Timing;

// The tests share this process's engine state (the current world, time, input, the screen, the
// preference store and the data folder in force, the sandbox services), so they all run in one
// collection, one at a time. A class that only drives the game as a child process, on an X display
// of its own, names a collection of its own and runs beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]

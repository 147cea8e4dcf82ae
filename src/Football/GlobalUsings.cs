// The engine layer is everywhere; every other folder a file uses it names, so the direction of each use shows.
global using Football.Platform;

// Every engine keeps its own match and each thread its own current engine: test classes run side by side.

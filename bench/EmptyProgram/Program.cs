// Exits at once with code 0, so a run spends its time only on process and runtime start-up and
// shutdown.
return 0;

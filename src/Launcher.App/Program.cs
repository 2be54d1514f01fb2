// Entry point of the launcher executable. The window and demo mode arrive with the toolkit and pipeline.
return 0;

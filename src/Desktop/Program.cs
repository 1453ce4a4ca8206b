// Entry point; the window loop lands with the window backend.
return 0;

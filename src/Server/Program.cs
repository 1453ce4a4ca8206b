// Placeholder entry point until the server lands.
return 0;

namespace Football;
